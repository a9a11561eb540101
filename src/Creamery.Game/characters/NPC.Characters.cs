namespace Creamery.Game;

// Member the player uses; stand-in until the customer's own file provides it.
public partial class NPC
{
    /// <summary>Stand-in: paying belongs to the customer.</summary>
    public void PayAndLeave() { }
}
