namespace Creamery.Game;

/// <summary>The stats of any character: applied upgrade levels, carried count, capacity and speeds.</summary>
public struct WorkerData
{
    public int capacityUpgradeLevel;
    public int speedUpgradeLevel;
    /// <summary>How many ice creams the character carries now.</summary>
    public int currentCapacity;
    public int maxCapacity;
    /// <summary>Seconds per ice cream when loading at the pantry.</summary>
    public float fillingSpeed;
    public float walkingSpeed;
}
