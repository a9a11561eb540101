namespace Creamery.Game;

/// <summary>The upgrade centre: opens the upgrade panels and hires workers.</summary>
public partial class UpgradeCenter : InteractionPoint
{
}
