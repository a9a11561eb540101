namespace Creamery.Game;

/// <summary>The stats of any character: upgrade levels applied, carried count, capacity and speeds. Held by value.</summary>
[Serializable]
public struct WorkerData
{
    public int capacityUpgradeLevel;
    public int speedUpgradeLevel;
    /// <summary>How many ice creams the character carries now.</summary>
    public int currentCapacity;
    /// <summary>How many it may carry; never more than the character's slots.</summary>
    public int maxCapacity;
    /// <summary>Seconds per ice cream when loading at the pantry.</summary>
    public float fillingSpeed;
    /// <summary>Walking speed of a character moved by a navigation agent.</summary>
    public float walkingSpeed;
}
