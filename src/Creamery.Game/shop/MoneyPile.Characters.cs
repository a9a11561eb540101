namespace Creamery.Game;

// Member the player uses; stand-in until the pile's own file provides it.
public partial class MoneyPile
{
}
