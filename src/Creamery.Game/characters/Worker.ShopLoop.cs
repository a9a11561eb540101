namespace Creamery.Game;

// Stand-in for the cashier's thanks, called by every customer that pays at the counter.
public partial class Worker
{
    /// <summary>Plays the cashier's thanking animation.</summary>
    public void PlayThankingAnimation() => animator?.SetTrigger("Thank");
}
