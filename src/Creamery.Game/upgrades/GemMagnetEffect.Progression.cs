/*
 * Credits collected coins to the game manager's money in a single call.
 */
namespace Creamery.Game;

public partial class GemMagnetEffect
{
    public GameObject Gemprefab = null!;
    public Transform _gemparent = null!;
    public Transform Gemcollector = null!;

    /// <summary>Adds the coins' worth to the money.</summary>
    public void SpawnCoins(int coinAmount, int coinValue, Vector3 spawnPosition)
    {
        if (coinAmount < 1) return;
        // Casting before the multiplication keeps a large product from overflowing int.
        GameManager.Instance.UpdateMoney((double)coinAmount * coinValue);
    }
}
