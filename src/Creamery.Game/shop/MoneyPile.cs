namespace Creamery.Game;

/// <summary>
/// A pile of money lying on the floor, collected once. Its collider carries the tag "MoneyPile"; the player's
/// controller calls <see cref="CollectMoney"/> on touching it, and the taken state is kept in the save file.
/// </summary>
public class MoneyPile : Behaviour
{
    /// <summary>Shared with the save file.</summary>
    public MoneyPileData data = new();
    /// <summary>The visible pieces of the pile; at least one. Each sends one coin.</summary>
    public Transform[] money = Array.Empty<Transform>();

    protected override void Start()
    {
        if (data.isUsed) gameObject.SetActive(false);
    }

    /// <summary>
    /// Pays out the pile: one coin per piece worth an equal share, the remainder added at once so that the pile pays
    /// exactly its amount; then marks it taken and hides it.
    /// </summary>
    public void CollectMoney()
    {
        var gm = GameManager.Instance;
        int n = money.Length;
        int a = data.amount;
        for (int i = 0; i < n; i++)
            gm.gemMagnetScript.SpawnCoins(1, a / n, money[i].position);
        gm.UpdateMoney(a % n);
        data.isUsed = true;
        gameObject.SetActive(false);
    }
}
