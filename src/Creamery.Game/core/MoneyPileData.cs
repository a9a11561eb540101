namespace Creamery.Game;

[Serializable]
public class MoneyPileData
{
    /// <summary>The pile has been collected.</summary>
    public bool isUsed;
    public int amount;
}
