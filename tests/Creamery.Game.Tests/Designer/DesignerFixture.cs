/*
 * Gives the designer tests a ready world with the objects the manager refers to, and short helpers
 * to load a level, step time and read results. The constructor creates the world first, then the
 * game manager and the rig, then hangs the stars, panels and widgets on them, and ends with one
 * step. After that a test normally calls Load, moves time with Frames, and disposes the fixture,
 * which disposes the world.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

/// <summary>
/// The designer built from the authored levels, flavours and shapes, with a game manager holding a fresh save file,
/// the result panel's stars, controls, labels and bars, and the day-cycle widgets. Frames are 0.02 s unless a test
/// asks otherwise, so one frame is one emission.
/// </summary>
internal sealed class DesignerFixture : IDisposable
{
    public const float Emission = 0.02f;

    public readonly TestWorld world;
    public readonly DesignerRig rig;
    public readonly GameManager gm;
    public readonly GameObject nextButton;
    public readonly GameObject retryButton;
    public readonly GameObject completeOrderBtn;
    public readonly Text matchLabel;
    public readonly Image matchProgressBar;
    public readonly Image levelProgressBar;
    public readonly Slider slider;
    public readonly Text dayText;
    public readonly Text countdown;

    public iceCreamManager manager => rig.manager;

    public DesignerFixture(int seed = 12345, int day = 1)
    {
        world = new TestWorld(seed: seed);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var gmObject = new GameObject("GameManager");
        gm = gmObject.AddComponent<GameManager>();
        gm.mainCam = camera;
        // The day is set in both the save and the manager, so the two agree from the start.
        gm.saveFile = new SavedData { currentDay = day };
        gm.currentDay = day;

        rig = new DesignerRig(Vector3.Zero);
        gm.iceCreamManager = rig.manager;
        var m = rig.manager;
        m.gameManagerScript = gm;

        var stars = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // Child order matters: LitStars reads child 1 as the lit face, so Unlit must be
            // parented first.
            var star = new GameObject("Star" + i).transform;
            new GameObject("Unlit").transform.SetParent(star, false);
            new GameObject("Lit").transform.SetParent(star, false);
            stars[i] = star;
        }
        m.matchStars = stars;
        nextButton = new GameObject("Next");
        retryButton = new GameObject("Retry");
        completeOrderBtn = new GameObject("CompleteOrder");
        completeOrderBtn.SetActive(false);
        m.nextButton = nextButton;
        m.retryButton = retryButton;
        m.completeOrderBtn = completeOrderBtn;
        matchLabel = new GameObject("MatchLabel").AddComponent<Text>();
        m.matchLabel = matchLabel;
        matchProgressBar = new GameObject("MatchBar").AddComponent<Image>();
        m.matchProgressBar = matchProgressBar;
        levelProgressBar = new GameObject("LevelBar").AddComponent<Image>();
        m.levelProgressBar = levelProgressBar;
        m.designPanel = new GameObject("DesignPanel");
        m.matchPanel = new GameObject("MatchPanel");
        m.tutorials = new[] { new GameObject("Hint0"), new GameObject("Hint1") };

        slider = new GameObject("DaySlider").AddComponent<Slider>();
        dayText = new GameObject("DayText").AddComponent<Text>();
        countdown = new GameObject("Countdown").AddComponent<Text>();
        gm.currentDaySlider = slider;
        gm.currentDayText = dayText;
        gm.dayCycleTimeLeft = countdown;
        // Runs one frame with the references in place, before the test gets the fixture.
        world.Step(1, Emission);
    }

    /// <summary>Starts an attempt at <paramref name="level"/> and lets the dispenser settle one frame.</summary>
    public void Load(int level)
    {
        // GameObject constructors take no world, so the fixture's world is made current before
        // ReInit sets up the level.
        world.World.MakeCurrent();
        manager.ReInit(level);
        world.Step(1, Emission);
    }

    /// <summary>
    /// Moves time by a count of frames rather than seconds: Frames(75) is 1.5 s.
    /// </summary>
    public void Frames(int frames) => world.Step(frames, Emission);

    /// <summary>Particles emitted into every strand so far.</summary>
    public int Emitted
    {
        // Summed afresh over the dispenser's current strands at each read, so no strands give 0.
        get
        {
            int n = 0;
            foreach (var s in rig.dispenser.strands) n += s.Particles.Count;
            return n;
        }
    }

    /// <summary>
    /// Counts by each lit child's own active flag, so a hidden parent would not lower the number.
    /// </summary>
    public int LitStars
    {
        get
        {
            int n = 0;
            foreach (var s in manager.matchStars) if (s.GetChild(1).gameObject.activeSelf) n++;
            return n;
        }
    }

    public void Dispose() => world.Dispose();
}
