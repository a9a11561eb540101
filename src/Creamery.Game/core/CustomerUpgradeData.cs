namespace Creamery.Game;

/// <summary>Upgrade levels of the customers; each indexes its upgrade asset.</summary>
[Serializable]
public class CustomerUpgradeData
{
    public int vipPopularityLevel;
    public int vipTipsLevel;
    public int customerCapacityLevel;
    public int customerSpeedLevel;
    public int customerMoneyLevel;
}
