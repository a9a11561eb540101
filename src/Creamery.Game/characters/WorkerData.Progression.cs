namespace Creamery.Game;

/// <summary>The stats of any character: applied levels, carried count, capacity and speeds.</summary>
[Serializable]
public partial struct WorkerData
{
    public int capacityUpgradeLevel;
    public int speedUpgradeLevel;
    public int currentCapacity;
    public int maxCapacity;
    /// <summary>Seconds per ice cream when loading at the pantry.</summary>
    public float fillingSpeed;
    public float walkingSpeed;
}
