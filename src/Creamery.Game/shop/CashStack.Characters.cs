namespace Creamery.Game;

// Member the player uses; stand-in until the stack's own file provides it.
public partial class CashStack
{
}
