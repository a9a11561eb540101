namespace Creamery.Game;

// Member the player uses; stand-in until the counter's own file provides it.
public partial class CashCounter
{
}
