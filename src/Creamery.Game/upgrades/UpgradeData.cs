namespace Creamery.Game;

/// <summary>One level of an upgrade: the stat at that level and the price of reaching it from the level below.</summary>
[Serializable]
public struct UpgradeData
{
    /// <summary>A count, a speed, a number of seconds or a percentage, depending on the stat.</summary>
    public float value;
    public float cost;
}
