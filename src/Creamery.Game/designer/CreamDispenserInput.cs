namespace Creamery.Game;

/// <summary>
/// Names of the development pour buttons. Pouring is driven by the design controller's tap buttons, so this
/// component only carries the names.
/// </summary>
public sealed class CreamDispenserInput : Behaviour
{
    public CreamDispenser? dispenser;
    public string pourStartAxis = "PourStart";
    public string pourStopAxis = "PourStop";
    public string pourChangeColorAxis = "PourChangeColor";
}
