namespace Creamery.Game;

/// <summary>A grid on the cash counter on which cash bundles land.</summary>
public partial class CashStack : Behaviour
{
}
