namespace Creamery.Game;

public partial class PlayerController
{
    /// <summary>Reads the player's upgrade levels into its stats.</summary>
    public void SetStats()
    {
        var levels = GameManager.Instance.workerUpgradeData;
        data.capacityUpgradeLevel = levels.playerCapcityLevel;
        data.speedUpgradeLevel = levels.playerFillSpeedLevel;
        if (capacityUpgradeData is not null) data.maxCapacity = capacityUpgradeData.GetCount(data.capacityUpgradeLevel);
        if (speedUpgradeData is not null) data.fillingSpeed = speedUpgradeData.GetValue(data.speedUpgradeLevel);
    }

    /// <summary>Drops the current touch.</summary>
    public void ResetTouch()
    {
        animator?.SetBool("Moving", false);
    }
}
