namespace Creamery.Game;

// Stand-in for the stats record of every character.
/// <summary>The stats of a character: applied levels, carried count, capacity and speeds.</summary>
[Serializable]
public partial struct WorkerData
{
    public int capacityUpgradeLevel;
    public int speedUpgradeLevel;
    public int currentCapacity;
    public int maxCapacity;
    public float fillingSpeed;
    public float walkingSpeed;
}
