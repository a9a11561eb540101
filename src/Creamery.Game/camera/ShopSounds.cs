namespace Creamery.Game;

/// <summary>
/// The names of the game's sounds (made in <see cref="SoundContent"/>) and the few rules of how they are played:
/// coins collected in a quick run climb in pitch, and the pouring loop is started and stopped with its ends.
/// </summary>
public static class ShopSounds
{
    public const string PickUp = "pickup";
    public const string Drop = "drop";
    public const string Stock = "stock";
    public const string CashLand = "cash_land";
    public const string CoinSound = "coin";
    public const string PayStep = "pay_step";
    public const string Unlock = "unlock";
    public const string Upgrade = "upgrade";
    public const string Hire = "hire";
    public const string Button = "button";
    public const string PanelOpen = "panel_open";
    public const string PanelClose = "panel_close";
    public const string Happy = "happy";
    public const string Unhappy = "unhappy";
    public const string VipArrives = "vip";
    public const string PourStart = "pour_start";
    public const string PourLoop = "pour_loop";
    public const string PourStop = "pour_stop";
    public const string Star = "star";
    public const string NewDay = "new_day";
    public const string Whoosh = "whoosh";
    public const string ShopTune = "tune_shop";
    public const string DesignerTune = "tune_designer";

    /// <summary>Every sound name the game asks for (music aside).</summary>
    public static readonly string[] All =
    {
        PickUp, Drop, Stock, CashLand, CoinSound, PayStep, Unlock, Upgrade, Hire, Button, PanelOpen, PanelClose, Happy,
        Unhappy, VipArrives, PourStart, PourLoop, PourStop, Star, NewDay, Whoosh,
    };

    /// <summary>Coins within this many seconds of the last one climb a step in pitch.</summary>
    public const float CoinRunSeconds = 0.3f;

    [ThreadStatic] private static float _lastCoin;
    [ThreadStatic] private static int _coinStep;
    [ThreadStatic] private static World? _coinWorld;
    [ThreadStatic] private static int _pourVoice;
    [ThreadStatic] private static World? _pourWorld;

    /// <summary>A sound of the current world (nothing without one).</summary>
    public static void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (World.CurrentOrNull is { } w) w.Audio.Play(name, volume, pitch);
    }

    /// <summary>Payment steps come once a frame; their ticks are spaced by this many seconds at least.</summary>
    public const float PayTickSeconds = 0.07f;

    [ThreadStatic] private static float _lastPayTick;
    [ThreadStatic] private static World? _payWorld;

    /// <summary>A payment step at <paramref name="progress"/> (0..1) of the price: a tick that rises as the price is reached.</summary>
    public static void PaymentStep(float progress)
    {
        if (World.CurrentOrNull is not { } w) return;
        float now = w.Clock.time;
        if (_payWorld == w && now - _lastPayTick < PayTickSeconds && now >= _lastPayTick) return;
        _payWorld = w;
        _lastPayTick = now;
        w.Audio.Play(PayStep, 0.45f, 0.85f + 0.5f * Math.Clamp(progress, 0f, 1f));
    }

    /// <summary>Cross-fades to the tune <paramref name="name"/>.</summary>
    public static void Music(string name)
    {
        World.CurrentOrNull?.Audio.PlayMusic(name, 1.2f);
    }

    /// <summary>A coin collected: each one soon after the last sounds a step higher (a major scale, up to two octaves).</summary>
    public static void Coin()
    {
        if (World.CurrentOrNull is not { } w) return;
        float now = w.Clock.time;
        if (_coinWorld != w || now - _lastCoin > CoinRunSeconds) _coinStep = 0;
        else if (_coinStep < 14) _coinStep++;
        _coinWorld = w;
        _lastCoin = now;
        w.Audio.Play(CoinSound, 0.7f, CoinPitch(_coinStep));
    }

    [ThreadStatic] private static uint _vary;

    /// <summary>
    /// A pitch around 1 by up to ±<paramref name="spread"/>, so repeated sounds are not all alike. Drawn from a
    /// generator of its own: sounds never move the game's shared random sequence.
    /// </summary>
    public static float Vary(float spread)
    {
        uint x = _vary == 0 ? 0x2545F491u : _vary;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _vary = x;
        return 1f + spread * ((x >> 8) * (2f / 16777215f) - 1f);
    }

    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>The pitch of the n-th coin of a run: up the major scale from the sound's own note.</summary>
    public static float CoinPitch(int step)
    {
        int semis = Major[step % 7] + 12 * (step / 7);
        return MathF.Pow(2f, semis / 12f);
    }

    /// <summary>Cream starts to pour: its start sound, and the pouring loop until <see cref="PourEnded"/>.</summary>
    public static void PourStarted()
    {
        if (World.CurrentOrNull is not { } w) return;
        w.Audio.Play(PourStart, 0.6f);
        if (_pourWorld == w) w.Audio.Stop(_pourVoice);
        _pourWorld = w;
        _pourVoice = w.Audio.PlayLoop(PourLoop, 0.45f);
    }

    public static void PourEnded()
    {
        if (World.CurrentOrNull is not { } w) return;
        if (_pourWorld != w || _pourVoice == 0 || !w.Audio.IsPlaying(_pourVoice)) { _pourVoice = 0; return; }
        w.Audio.Stop(_pourVoice);
        _pourVoice = 0;
        w.Audio.Play(PourStop, 0.6f);
    }
}
