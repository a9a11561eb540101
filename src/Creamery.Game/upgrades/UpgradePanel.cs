namespace Creamery.Game;

/// <summary>A tabbed panel of upgrade items.</summary>
public partial class UpgradePanel : Behaviour
{
}
