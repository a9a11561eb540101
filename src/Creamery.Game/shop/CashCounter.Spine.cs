namespace Creamery.Game;

// Members the game manager's start-up calls, standing in until the cash counter's own file declares them.
public partial class CashCounter
{
    /// <summary>The counter serves without the player once a cashier is hired.</summary>
    public void Unlock() => isCashierUnlocked = true;
}
