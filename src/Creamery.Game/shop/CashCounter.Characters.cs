namespace Creamery.Game;

// Member the player uses; stand-in until the counter's own file provides it.
public partial class CashCounter
{
    /// <summary>The stacks that receive the customers' bundles, tried in array order.</summary>
    public CashStack[] cashStacks = Array.Empty<CashStack>();
}
