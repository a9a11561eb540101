namespace Creamery.Game;

/// <summary>
/// Flies collected money as coins from a world point to the money counter; each coin adds its value when it lands,
/// with a light haptic pulse at most every 0.05 s. More than 100 coins are flown as 20, the rest added at once.
/// </summary>
public class GemMagnetEffect : Behaviour
{
    /// <summary>Template of one coin (a screen-space element).</summary>
    public GameObject Gemprefab = null!;
    /// <summary>Screen-space node the coins are created under.</summary>
    public Transform _gemparent = null!;
    /// <summary>Screen-space node the coins fly to (its local position, in the coins' parent space).</summary>
    public Transform Gemcollector = null!;
    public bool canPlayHaptic = true;

    public void SpawnCoins(int coinAmount, int coinValue, Vector3 spawnPosition)
    {
        int amountToAdd = coinAmount * coinValue;
        int rest;
        int flown = coinAmount;
        if (coinAmount > 100)
        {
            amountToAdd = coinAmount / 100 * 5;
            rest = coinAmount % 100;
            flown = 20;
        }
        else if (coinAmount < 1) return;
        else rest = 0;
        ShopEffects.MoneyCollected(coinAmount * coinValue);

        var cam = GameManager.Instance.mainCam;
        var parentRect = _gemparent.GetComponent<RectTransform>();
        var landing = new CoinLanding(this, amountToAdd); // one for all the coins of the call, not a closure a coin
        for (int i = 0; i < flown; i++)
        {
            var screen = cam.WorldToScreenPoint(spawnPosition);
            var coin = Instantiate(Gemprefab, _gemparent);
            var t = coin.transform;
            Vector2 local = new(screen.X, screen.Y);
            if (parentRect is not null) RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRect, local, out local);
            t.localPosition = new Vector3(local.X, local.Y, 0f);
            t.localScale = Vector3.One;
            t.localEulerAngles = Vector3.Zero;

            var lp = t.localPosition;
            float sx = Random.Range(lp.X - 50f, lp.X + 50f);
            float sy = Random.Range(lp.Y - 50f, lp.Y + 50f);
            var scatter = t.LocalMoveTo(new Vector3(sx, sy, 0f), Random.Range(0.3f, 0.6f)).SetEase(Ease.OutBack);
            var collect = t.LocalMoveTo(Gemcollector.localPosition, Random.Range(0.5f, 0.8f))
                .SetDelay(Random.Range(0.1f, 0.2f)).SetEase(Ease.Linear);
            Tweens.Sequence().Append(scatter).Join(collect).OnComplete(static (c, l) => ((CoinLanding)l!).Land((GameObject)c), coin, landing);
        }
        if (rest > 0) GameManager.Instance.UpdateMoney(rest);
    }

    private void Land(GameObject coin, int value)
    {
        if (canPlayHaptic)
        {
            Haptics.Play(HapticKind.LightImpact);
            ShopSounds.Coin();
            canPlayHaptic = false;
            Invoke(nameof(ResetHaptic), 0.05f);
        }
        Destroy(coin);
        GameManager.Instance.UpdateMoney(value);
    }

    public void ResetHaptic() => canPlayHaptic = true;

    private sealed class CoinLanding(GemMagnetEffect effect, int value)
    {
        public void Land(GameObject coin) => effect.Land(coin, value);
    }
}
