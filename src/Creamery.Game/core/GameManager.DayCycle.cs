using System.Collections;
using System.Globalization;

namespace Creamery.Game;

/// <summary>
/// The day cycle: a day timer of one slider step per second with a countdown label, the flavour of the day that
/// each new day brings, the unlock of the cycle once four selling points are open, and the switch between the shop
/// and the designer (which pauses the timer without counting half a tick).
/// </summary>
public partial class GameManager
{
    /// <summary>Length of a day; one slider step per second.</summary>
    public int secondsInADay = 120;

    /// <summary>The running one-second slider tween.</summary>
    public Tween? dayCycleTween;

    /// <summary>The running one-tick routine.</summary>
    public Coroutine? dayCycleRoutine;

    // ---- the player, the camera follower, the pantry and the render settings ----

    /// <summary>Drops the player's touch so the joystick lets go.</summary>
    private void ResetPlayerTouch()
    {
        if (player is not null) player.ResetTouch();
    }

    /// <summary>Switches the camera follower on or off.</summary>
    private void SetCameraFollow(bool on)
    {
        if (camFollow is not null) camFollow.enabled = on;
    }

    /// <summary>A camera place for the day-cycle unlock when the pantry has no day-cycle camera.</summary>
    partial void GetDayCycleCamera(ref Transform? place);

    /// <summary>The pantry shows its guidance for the day cycle.</summary>
    private void UnlockPantryDayCycle()
    {
        if (pantry is not null) pantry.UnlockDayCycle();
    }

    /// <summary>The player re-checks whether it stands in the pantry.</summary>
    private void CheckPlayerInPantry()
    {
        if (player is not null) player.CheckIfInPantry();
    }

    /// <summary>
    /// How far from the camera shadows are drawn, as set by the switches between the shop and the designer. The
    /// renderer's soft blob shadows are not limited by distance, so this only keeps the setting for a renderer that
    /// reads it.
    /// </summary>
    public float shadowDistance = 200f;

    partial void SetShadowDistance(float distance);

    partial void SetShadowDistance(float distance) => shadowDistance = distance;

    private void SetJoystick(bool on)
    {
        if (joystick is not null) joystick.gameObject.SetActive(on);
    }

    /// <summary>"Changes in", a line break, then minutes and seconds with two digits each.</summary>
    public static string CountdownText(int secondsLeft)
    {
        // the label changes every second: each text is made once and kept
        if ((uint)secondsLeft >= (uint)CountdownTexts.Length) return FormatCountdown(secondsLeft);
        return CountdownTexts[secondsLeft] ??= FormatCountdown(secondsLeft);
    }

    private static readonly string?[] CountdownTexts = new string?[60 * 60];

    private static string FormatCountdown(int secondsLeft) =>
        "Changes in\n" + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", secondsLeft / 60, secondsLeft % 60);

    /// <summary>Shows the day and the time left from the save file, pulses the slider and starts the day timer.</summary>
    public void CalculateDay()
    {
        if (currentDayText is not null) currentDayText.text = "Day " + currentDay.ToString(CultureInfo.InvariantCulture);
        var slider = currentDaySlider!;
        slider.minValue = 0f;
        slider.maxValue = secondsInADay;
        slider.value = saveFile.currentTimeElapsed;
        if (dayCycleTimeLeft is not null) dayCycleTimeLeft.text = CountdownText(secondsInADay - saveFile.currentTimeElapsed);

        var node = slider.transform;
        Tweens.Sequence()
            .Append(node.ScaleTo(1.1f, 0.1f).SetEase(Ease.Linear))
            .Append(node.ScaleTo(1f, 0.1f).SetEase(Ease.Linear));

        dayCycleRoutine = StartTick();
    }

    /// <summary>One tick: the slider moves one step in a second, and the tween's completion ends the tick.</summary>
    public IEnumerator IncrementTime() => new TickRoutine(this).Ready();

    /// <summary>The tick's body, run by the first step of its routine.</summary>
    private bool BeginTick()
    {
        // a scene without the day slider has no day timer
        var slider = currentDaySlider;
        if (slider is null) return false;
        // the slider is the tween's target, so a pause kills exactly this tick even after the pool reused the tween
        if (!ReferenceEquals(_tickSlider, slider)) BindTickSlider(slider);
        _completeTick ??= CompleteTick;
        dayCycleTween = Tweens.To(_tickGet!, _tickSet!, slider.value + 1f, 1f)
            .SetTarget(slider).SetEase(Ease.Linear).OnComplete(_completeTick);
        return true;
    }

    /// <summary>Makes the tick's accessors for a new slider; kept apart so that only this call captures the slider.</summary>
    private void BindTickSlider(Slider slider)
    {
        _tickSlider = slider;
        _tickGet = () => slider.value;
        _tickSet = v => slider.value = v;
    }

    /// <summary>Starts a tick on a routine reused once its tick has ended (run out, or stopped through its handle).</summary>
    private Coroutine StartTick() => TakeTickRoutine().Start(this);

    // tick routines, one a second; a second one is made only while a stopped tick's routine is still busy
    private readonly List<TickRoutine> _tickRoutines = new(2);

    private TickRoutine TakeTickRoutine()
    {
        var routine = ReusableRoutine.FindFree(_tickRoutines);
        if (routine is null) _tickRoutines.Add(routine = new TickRoutine(this));
        return routine;
    }

    /// <summary>The tick as steps: the first begins the tick and waits a second, the second ends.</summary>
    private sealed class TickRoutine : ReusableRoutine
    {
        private readonly GameManager _gm;
        private bool _begun;

        public TickRoutine(GameManager gm) => _gm = gm;

        protected override void Rewind() => _begun = false;

        protected override bool Step()
        {
            if (_begun || !_gm.BeginTick()) return false;
            _begun = true;
            current = OneSecond;
            return true;
        }
    }

    private static readonly WaitForSeconds OneSecond = new(1f);

    // the tick's delegates, made once per slider rather than every second
    private Slider? _tickSlider;
    private Func<float>? _tickGet;
    private Action<float>? _tickSet;
    private Action? _completeTick;

    private void CompleteTick()
    {
        dayCycleTween = null;
        var slider = currentDaySlider!;
        int m = (int)Math.Round(slider.maxValue, MidpointRounding.ToEven);
        int v = (int)Math.Round(slider.value, MidpointRounding.ToEven);
        int s = m - v;
        if (dayCycleTimeLeft is not null) dayCycleTimeLeft.text = CountdownText(s);
        saveFile.currentTimeElapsed = secondsInADay - s;
        if (secondsInADay != v)
        {
            dayCycleRoutine = StartTick();
            return;
        }

        if (dayCycleRoutine is not null)
        {
            StopCoroutine(dayCycleRoutine);
            dayCycleRoutine = null;
        }
        currentDay += 1;
        saveFile.currentDay = currentDay;
        saveFile.currentTimeElapsed = 0;
        CalculateDay();
        UpdateDailyFlavour();
    }

    /// <summary>
    /// Pauses (true) or resumes (false) the day timer. A pause kills the running tick without completing it, so the
    /// slider keeps its fractional value and the stored time keeps the last completed tick.
    /// </summary>
    public void ToggleDayCycle(bool pause)
    {
        if (pause)
        {
            if (dayCycleRoutine is not null)
            {
                StopCoroutine(dayCycleRoutine);
                dayCycleRoutine = null;
            }
            if (currentDaySlider is not null) Tweens.Kill(currentDaySlider, false);
            dayCycleTween = null;
        }
        else
        {
            dayCycleRoutine = StartTick();
        }
    }

    /// <summary>
    /// Starts day <paramref name="day"/> (at least 1) from its beginning, as a tour or a developer asks for it: the day
    /// and its time are stored, the day's label and timer show it once the day cycle runs, and the day's flavour
    /// waits for a new design.
    /// </summary>
    public void SetDay(int day)
    {
        currentDay = Math.Max(1, day);
        saveFile.currentDay = currentDay;
        saveFile.currentTimeElapsed = 0;
        if (currentDayText is not null) currentDayText.text = "Day " + currentDay.ToString(CultureInfo.InvariantCulture);
        if (isDayCycleUnlocked && currentDaySlider is not null)
        {
            ToggleDayCycle(true);
            CalculateDay();
        }
        UpdateDailyFlavour();
    }

    /// <summary>
    /// A new day: the shop's ice cream no longer matches and the designer loads the day's level; the pantry's arrow and
    /// the quest pointer show the way to the designer.
    /// </summary>
    public void UpdateDailyFlavour()
    {
        doesIceCreamMatch = false;
        saveFile.doesIceCreamMatch = false;
        ShopSounds.Play(ShopSounds.NewDay, 0.8f);
        if (iceCreamManager is not null) iceCreamManager.StartCoroutine(iceCreamManager.UpdateFlavour());
        if (pantry is not null && pantry.gameObject.activeInHierarchy)
        {
            pantry.ToggleOnboardingArrow(true);
            PointQuestPointerAt(pantry);
        }
    }

    /// <summary>Unlocks the day cycle, with a camera move to the pantry, once exactly four selling points are open.</summary>
    public void ShowDayCycleUnlock()
    {
        if (isDayCycleUnlocked || unlockedSellingPoints.Count != 4) return;
        ResetPlayerTouch();
        SetCameraFollow(false);

        Transform? place = pantry is not null ? pantry.dayCycleCamera : null;
        if (place is null) GetDayCycleCamera(ref place);
        if (place is not null && mainCam is not null) TransitionCamera(place, 1f, 0f, ShowFlavourOfTheDay);
        else place = null;
        if (mainCam is not null) ChangeFOV(defaultFOV, 0.5f, 3f, () => SetCameraFollow(true));
        else SetCameraFollow(true);

        isDayCycleUnlocked = true;
        world.Store.SetInt(KEY_DAYCYCLEUNLOCK, 1);
        if (place is null) ShowFlavourOfTheDay();
    }

    /// <summary>The camera has reached the pantry: the display pops in and the first day starts.</summary>
    private void ShowFlavourOfTheDay()
    {
        if (flavorOfTheDaySetup is not null)
        {
            flavorOfTheDaySetup.SetActive(true);
            var t = flavorOfTheDaySetup.transform;
            t.localScale = new Vector3(t.localScale.X, 0f, t.localScale.Z);
            t.ScaleYTo(1f, 0.3f).SetEase(Ease.OutBounce);
        }
        UnlockPantryDayCycle();
        currentDaySlider?.gameObject.SetActive(true);
        doesIceCreamMatch = false;
        saveFile.doesIceCreamMatch = false;
        currentDay = 1;
        saveFile.currentDay = 1;
        CalculateDay();
    }

    private static bool TallScreen => Screen.width > 0 && Screen.height / (float)Screen.width > 1.9f;

    /// <summary>Switches from the shop to the designer; the day timer pauses.</summary>
    public void StartIceCreamDesign()
    {
        touchBlocker?.SetActive(true);
        ResetPlayerTouch();
        ToggleDayCycle(true);
        SetJoystick(false);

        var designer = iceCreamManager!;
        Cover(() =>
        {
            mainSceneUI?.SetActive(false);
            iceCreamSceneUI?.SetActive(true);
            ShopSounds.Music(ShopSounds.DesignerTune);
            if (isPoopScene)
            {
                designer.poopSelectionPanel?.SetActive(true);
                designer.flavorButtons?.SetActive(false);
                if (isPoopIceCream) designer.ReInit(-1);
            }
            else
            {
                designer.ReInit(-1);
            }
            SetCameraFollow(false);
            if (designer.camPosition is not null && mainCam is not null) TransitionCamera(designer.camPosition, 0f, 0f, null);
            var camera = mainCam ?? Camera.main;
            if (camera is not null) camera.fieldOfView = TallScreen ? 90f : 80f;
            SetShadowDistance(200f);
        }, () =>
        {
            designer.enabled = true;
            touchBlocker?.SetActive(false);
        });
    }

    /// <summary>Stores the design, shows it on every ice cream and switches back to the shop; the day timer resumes.</summary>
    public void ReturnToGameplay()
    {
        touchBlocker?.SetActive(true);
        var designer = iceCreamManager!;
        designer.enabled = false;
        // the combined mesh is stored as text and read back from there: its carrier is no longer needed
        Object.Destroy(designer.GenerateCombinedMesh());
        AssignIceCreamMesh();

        Cover(() =>
        {
            mainSceneUI?.SetActive(true);
            iceCreamSceneUI?.SetActive(false);
            ShopSounds.Music(ShopSounds.ShopTune);
            if (defaultCamPosition is not null && mainCam is not null) TransitionCamera(defaultCamPosition, 0f, 0f, null);
            SetCameraFollow(true);
            var camera = mainCam ?? Camera.main;
            if (camera is not null) camera.fieldOfView = TallScreen ? 40f : 30f;
            SetShadowDistance(200f);
        }, () =>
        {
            SetJoystick(true);
            dayCycleRoutine = StartTick();
            touchBlocker?.SetActive(false);
            CheckPlayerInPantry();
        });
    }

    /// <summary>A new attempt at the same day.</summary>
    public void RetryIceCream() => iceCreamManager!.ReInit(-1);

    /// <summary>Loads the stored design and shows it on every shop ice cream, the daily display included.</summary>
    public void AssignIceCreamMesh()
    {
        var dispenser = iceCreamManager?.dispenerScript;
        if (dispenser is null) return;
        IceCreamRegistry.Current.AssignIceCreamMesh(dispenser.FetchMaterialByFlavorID, out var stored);
        // the design controller holds the flavours of the design on show
        if (stored is not null) iceCreamManager!.materialData = stored;
        dailyIceCream?.SetVisuals(iceCreamMesh, iceCreamMaterials);
    }

    /// <summary>
    /// The transition panel grows over the screen in 0.4 s, <paramref name="covered"/> runs, and after 0.2 s the panel
    /// shrinks away in 0.3 s, then it is hidden and <paramref name="uncovered"/> runs.
    /// </summary>
    private void Cover(Action covered, Action uncovered)
    {
        var panel = iceCreamTransitionPanel;
        if (panel is null)
        {
            covered();
            uncovered();
            return;
        }
        var node = panel.transform;
        ShopSounds.Play(ShopSounds.Whoosh, 0.7f);
        panel.gameObject.SetActive(true);
        node.localScale = Vector3.Zero;
        node.ScaleTo(1f, 0.4f).SetEase(Ease.Linear).OnComplete(() =>
        {
            covered();
            World.Current.QuietMoment?.Invoke(); // the cover now fills the screen and stays for 0.2 s
            node.ScaleTo(0f, 0.3f).SetDelay(0.2f).SetEase(Ease.Linear).OnComplete(() =>
            {
                panel.gameObject.SetActive(false);
                uncovered();
            });
        });
    }
}
