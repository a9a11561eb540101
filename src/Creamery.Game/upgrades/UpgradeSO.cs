namespace Creamery.Game;

/// <summary>
/// The levels of one upgradable stat, authored as a data asset and shared read-only by every component that reads
/// the stat. Entry 0 is the starting level; entry k holds the stat at level k and the price of going from k − 1 to k.
/// A clone of a character reads the same one as its template.
/// </summary>
[Serializable]
[ShareOnClone]
public class UpgradeSO
{
    /// <summary>Which persisted level a purchase raises; only the upgrade panel reads it.</summary>
    public UpgradeTypes upgradeType;
    public UpgradeData[] info = Array.Empty<UpgradeData>();

    /// <summary>The asset "Upgrades/<paramref name="name"/>" of the data folder, or null when it cannot be read.</summary>
    public static UpgradeSO? Load(string name) => Resources.Load<UpgradeSO>("Upgrades/" + name);

    /// <summary>The highest level: the last index of <see cref="info"/>.</summary>
    public int MaxLevel => info.Length - 1;

    /// <summary>Hiring items are bought once and have no levels to climb.</summary>
    public bool IsOneTimeUnlock => IsOneTime(upgradeType);

    public static bool IsOneTime(UpgradeTypes type) => type is UpgradeTypes.Unlock_Cashier or UpgradeTypes.Unlock_Assistant;

    /// <summary>
    /// The stat at a persisted level. Levels stay within the asset in play; a stored level past the last entry (an
    /// asset shortened after the save was written) reads the last entry.
    /// </summary>
    public float GetValue(int level) => info[Math.Clamp(level, 0, info.Length - 1)].value;

    /// <summary>The stat at a level as a count (capacities, bundles, coin worth): truncated toward zero, 2.99 gives 2.</summary>
    public int GetCount(int level) => (int)GetValue(level);

    /// <summary>
    /// The price of the next purchase from <paramref name="level"/>: the cost of entry clamp(level + 1, 0, last).
    /// A one-time unlock is always priced from level 0, so it costs entry 1, or entry 0 when it has no other.
    /// </summary>
    public double GetPrice(int level)
    {
        int from = IsOneTimeUnlock ? 0 : level;
        return info[Math.Clamp(from + 1, 0, info.Length - 1)].cost;
    }

    /// <summary>Whether a levelled upgrade at <paramref name="level"/> has nothing left to buy.</summary>
    public bool IsMaxLevel(int level) => level >= info.Length - 1;
}
