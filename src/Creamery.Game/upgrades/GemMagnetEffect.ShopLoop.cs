namespace Creamery.Game;

// Stand-in for the coin magnet's entry point until the flying coins are in: pays the coins' worth at once.
public partial class GemMagnetEffect
{
    /// <summary>Flies <paramref name="coinAmount"/> coins worth <paramref name="coinValue"/> each from a world point to the money counter.</summary>
    public void SpawnCoins(int coinAmount, int coinValue, Vector3 spawnPosition)
    {
        if (coinAmount < 1) return;
        GameManager.Instance.UpdateMoney((double)coinAmount * coinValue);
    }
}
