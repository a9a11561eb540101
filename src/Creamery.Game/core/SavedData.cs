namespace Creamery.Game;

/// <summary>
/// Root of the save file. The shop-floor objects hold references to the records inside this tree, so their changes
/// reach the tree without a copy step; the tree is written as one JSON document.
/// </summary>
[Serializable]
public class SavedData
{
    /// <summary>One entry per unlockable area, in the order of <see cref="GameManager.unlockableAreas"/>.</summary>
    public List<Area> allAreas = new();
    public bool isCashierUnlocked;
    public int unlockedAssistants;
    /// <summary>No record until the tree is built or loaded.</summary>
    public WorkerUpgradeData workerUpgradeData = null!;
    /// <summary>No record until the tree is built or loaded.</summary>
    public CustomerUpgradeData customerUpgradeData = null!;
    public int currentDay;
    /// <summary>Seconds of the current day already passed.</summary>
    public int currentTimeElapsed;
    public bool doesIceCreamMatch;
}
