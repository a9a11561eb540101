namespace Creamery.Game;

/// <summary>The items of one page, refreshed together after a purchase so that affordability follows the balance.</summary>
public class UpgradeItemsContainer : Behaviour
{
    public UpgradeItem[] upgradeItems = Array.Empty<UpgradeItem>();
}
