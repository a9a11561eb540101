namespace Creamery.Game;

// Member the player uses; stand-in until the customer's own file provides it.
public partial class NPC
{
}
