namespace Creamery.Game;

public partial class GameManager
{
    /// <summary>Adds <paramref name="value"/> (negative to spend) to the money and refreshes the counter.</summary>
    public void UpdateMoney(double value)
    {
        moneyOwned += value;
        if (coinsText is not null) coinsText.text = calcUtils.FormatNumber(moneyOwned);
    }

    /// <summary>Re-reads the stats of every hired assistant after a worker upgrade.</summary>
    public void SetWorkerStats()
    {
        foreach (var worker in assistants) worker.SetStats();
    }
}
