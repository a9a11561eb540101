namespace Creamery.Game;

/// <summary>
/// The shop's one-off effects, each played by one call from where it happens: the sparkle of a purchase or a hire,
/// the puff of a cash bundle landing on the counter, and the "+N" that rises under the money counter when money is
/// collected (a quick run of collections adds up on one label). Its particle systems stay shown and emit where
/// they are asked to, in world space, so every effect reuses the same particles.
/// </summary>
public sealed class ShopEffects : Behaviour
{
    [ThreadStatic] private static ShopEffects? _instance;

    public ParticleSystem sparkle = null!;
    public ParticleSystem glints = null!;
    public ParticleSystem counterPuff = null!;
    public Text[] moneyLabels = Array.Empty<Text>();
    public Transform? cashPanel;

    /// <summary>Seconds in which a further collection adds to the label still rising.</summary>
    public const float RunSeconds = 0.6f;

    private int _nextLabel;
    private Text? _runLabel;
    private int _runAmount;
    private float _runUntil;
    private Vector2[] _labelHome = Array.Empty<Vector2>();
    // each label's tween accessors, made once so that a collection allocates only its text
    private Func<Vector2>[] _getPosition = Array.Empty<Func<Vector2>>();
    private Action<Vector2>[] _setPosition = Array.Empty<Action<Vector2>>();
    private Func<Color>[] _getColor = Array.Empty<Func<Color>>();
    private Action<Color>[] _setColor = Array.Empty<Action<Color>>();
    private Action[] _hide = Array.Empty<Action>();

    /// <summary>The effects of the current world's shop, or null where there is none (small test fixtures).</summary>
    public static ShopEffects? Current =>
        _instance is { } fx && IsAlive(fx) && fx.world == World.CurrentOrNull ? fx : null;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Stars and glints rising over <paramref name="at"/>: something was bought or someone hired.</summary>
    public static void Sparkle(Vector3 at)
    {
        if (Current is not { } fx) return;
        fx.sparkle.transform.position = at + new Vector3(0f, 0.6f, 0f);
        fx.sparkle.Emit(16);
        fx.glints.transform.position = at + new Vector3(0f, 1f, 0f);
        fx.glints.Emit(8);
    }

    /// <summary>A place was bought at <paramref name="at"/>: the unlock sound and a sparkle (its poof plays on its own).</summary>
    public static void Purchased(Vector3 at)
    {
        ShopSounds.Play(ShopSounds.Unlock, 0.9f);
        Sparkle(at);
    }

    /// <summary>A helper was hired, to start work at <paramref name="at"/>: the hire sound and a sparkle there.</summary>
    public static void Hired(Vector3 at)
    {
        ShopSounds.Play(ShopSounds.Hire, 0.9f);
        Sparkle(at);
    }

    /// <summary>A cash bundle landed on the counter at <paramref name="at"/>: a little puff and its sound.</summary>
    public static void CashLanded(Vector3 at)
    {
        ShopSounds.Play(ShopSounds.CashLand, 0.8f, ShopSounds.Vary(0.08f));
        if (Current is not { } fx) return;
        fx.counterPuff.transform.position = at;
        fx.counterPuff.Emit(5);
    }

    /// <summary>Money was collected: "+N" rises under the money counter; a quick run adds up on one label.</summary>
    public static void MoneyCollected(int amount)
    {
        if (amount <= 0 || Current is not { } fx || fx.moneyLabels.Length == 0) return;
        fx.ShowMoney(amount);
    }

    private void ShowMoney(int amount)
    {
        if (_labelHome.Length != moneyLabels.Length)
        {
            // where each label rests, read once the builder has handed them over
            int n = moneyLabels.Length;
            _labelHome = new Vector2[n];
            _getPosition = new Func<Vector2>[n];
            _setPosition = new Action<Vector2>[n];
            _getColor = new Func<Color>[n];
            _setColor = new Action<Color>[n];
            _hide = new Action[n];
            for (int i = 0; i < n; i++)
            {
                var l = moneyLabels[i];
                var r = l.rectTransform;
                _labelHome[i] = r.anchoredPosition;
                _getPosition[i] = () => r.anchoredPosition;
                _setPosition[i] = v => r.anchoredPosition = v;
                _getColor[i] = () => l.color;
                _setColor[i] = c => l.color = c;
                _hide[i] = () => l.gameObject.SetActive(false);
            }
        }
        float now = Time.time;
        Text label;
        if (_runLabel is not null && now < _runUntil && _runLabel.gameObject.activeSelf)
        {
            label = _runLabel;
            _runAmount += amount;
        }
        else
        {
            label = moneyLabels[_nextLabel];
            _nextLabel = (_nextLabel + 1) % moneyLabels.Length;
            _runLabel = label;
            _runAmount = amount;
        }
        _runUntil = now + RunSeconds;
        label.text = "+" + calcUtils.FormatNumber(_runAmount);
        var t = label.transform;
        var rt = label.rectTransform;
        Tweens.Kill(t);
        Tweens.Kill(label);
        Tweens.Kill(rt);
        int index = Array.IndexOf(moneyLabels, label);
        var home = _labelHome[index];
        rt.anchoredPosition = home;
        t.localScale = new Vector3(0.6f);
        label.color = new Color(label.color.r, label.color.g, label.color.b, 1f);
        label.gameObject.SetActive(true);
        t.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
        Tweens.To(_getPosition[index], _setPosition[index], home + new Vector2(0f, 70f), 1.1f).SetEase(Ease.OutQuad).SetTarget(rt);
        Tweens.ToAlpha(_getColor[index], _setColor[index], 0f, 0.35f).SetDelay(0.75f).SetTarget(label).OnComplete(_hide[index]);
    }
}
