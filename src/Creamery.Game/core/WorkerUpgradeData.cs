namespace Creamery.Game;

/// <summary>Upgrade levels of the player and the workers; each indexes its upgrade asset.</summary>
[Serializable]
public class WorkerUpgradeData
{
    public int playerCapcityLevel;
    public int playerFillSpeedLevel;
    public int workerCapacityLevel;
    public int workerSpeedLevel;
}
