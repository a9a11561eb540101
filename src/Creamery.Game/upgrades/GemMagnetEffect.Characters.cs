namespace Creamery.Game;

// Member the player uses; stand-in until the coin magnet's own file provides it.
public partial class GemMagnetEffect
{
    /// <summary>Stand-in: the flying coins belong to the coin magnet.</summary>
    public void SpawnCoins(int coinAmount, int coinValue, Vector3 spawnPosition) { }
}
