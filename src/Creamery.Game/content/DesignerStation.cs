/*
 * Builds the ice cream designer's part of the scene and wires it to the manager that the rig
 * brings with it. Build sets up the machinery and camera pose first, then one canvas with two
 * panels, one for pouring and one for the result, and stores each piece the manager drives in that
 * manager's fields. Input flows back through listeners: the pour and serve buttons call the
 * manager, retry calls the GameManager, and next calls both. The canvas is handed to the
 * GameManager and left switched off.
 */
using Image = Creamery.Platform.Image;

namespace Creamery.Game;

/// <summary>
/// The ice cream designer as the shop scene places it: the pouring machinery far off the shop floor with a camera
/// pose above it, and its interface (hidden until the game switches to the designer): three pour buttons held down to
/// pour a flavour, the progress bar, the complete-order button, and the result panel with the match, stars, next and
/// retry.
/// </summary>
public static class DesignerStation
{
    /// <summary>Where the machinery stands: far enough that the shop camera never sees it.</summary>
    public static readonly Vector3 Position = new(0f, 0f, 400f);

    private static readonly Color Panel = new(1f, 0.97f, 0.92f);
    private static readonly Color Ink = new(0.36f, 0.22f, 0.32f);
    /// <summary>
    /// Shared by the backs of both bars and the empty stars, so a change here recolours them all.
    /// </summary>
    private static readonly Color Track = new(0.88f, 0.83f, 0.80f);

    /// <summary>
    /// The GameManager must already exist, because its fields are set and its retry method is bound
    /// while this runs.
    /// </summary>
    public static iceCreamManager Build(World world, GameManager gm)
    {
        // Comes before anything is created, since new objects go into the current world without
        // naming it.
        world.MakeCurrent();
        var rig = new DesignerRig(Position);
        var manager = rig.manager;
        manager.gameManagerScript = gm;
        var camPose = new GameObject("DesignerCamPosition").transform;
        // With the present Position this works out at (0, 60, 360).
        camPose.position = Position + new Vector3(0f, 60f, -40f);
        camPose.rotation = Quaternion.Euler(50f, 0f, 0f);
        manager.camPosition = camPose;

        var canvas = UiBuild.ScreenCanvas("DesignerCanvas", sortingOrder: 12);
        var root = canvas.transform;
        gm.iceCreamSceneUI = canvas.gameObject;

        // design panel: progress and the three taps
        var design = UiBuild.Fill("DesignPanel", root);
        manager.designPanel = design.gameObject;
        var barRt = UiBuild.Rect("Progress", design.transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -220), new(700, 56));
        UiBuild.Image(barRt, Track, cornerRadius: 28);
        // The fill is inset by 6, so its radius is the track's less that inset (28 - 6 = 22) and
        // the rounded ends stay parallel.
        var bar = UiBuild.Image(UiBuild.Fill("Fill", barRt.transform, 6), ShopPalette.Pink, cornerRadius: 22);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        manager.levelProgressBar = bar;
        Color[] taps = { ShopPalette.Pink, ShopPalette.Vanilla, ShopPalette.Mint };
        for (int i = 0; i < taps.Length; i++)
        {
            // Each listener needs its own copy: a for loop has a single i, which would be 3 in
            // every handler by the time a button is pressed.
            int tap = i;
            // Centres fall at x = -300, 0 and 300, which leaves 60 units between buttons 240 wide.
            var rt = UiBuild.Rect("Pour" + i, design.transform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new((i - 1) * 300, 140), new(240, 240));
            var img = UiBuild.Image(rt, taps[i], sprite: UiSprites.Disc(128));
            UiBuild.Shadow(img, new Vector2(0, -10), ShopPalette.Shade);
            var press = rt.gameObject.AddComponent<PointerEvents>();
            // Pouring lasts as long as the press, so down and up are handled separately instead of
            // as one click.
            press.onPointerDown.AddListener(() => manager.startPouring(tap));
            press.onPointerUp.AddListener(() => manager.stopPouring(tap));
        }
        var complete = UiBuild.Rect("CompleteOrder", design.transform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 430), new(520, 130));
        UiBuild.Button(complete, ShopPalette.MintDark, "Serve", 60, Color.white, out _, cornerRadius: 40)
            .onClick.AddListener(manager.compeleteOrder);
        complete.gameObject.SetActive(false);
        manager.completeOrderBtn = complete.gameObject;

        // result panel
        var match = UiBuild.Rect("MatchPanel", root, UiBuild.Centre, new(0, 80), new(860, 900));
        UiBuild.Shadow(UiBuild.Image(match, Panel, cornerRadius: 56), new Vector2(0, -14), ShopPalette.Shade);
        manager.matchPanel = match.gameObject;
        manager.matchLabel = UiBuild.Label(UiBuild.Rect("Match", match.transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -80), new(700, 110)),
            "Match 0%", 72, Ink, bold: true);
        var matchBarRt = UiBuild.Rect("MatchBar", match.transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -220), new(640, 50));
        UiBuild.Image(matchBarRt, Track, cornerRadius: 25);
        var matchBar = UiBuild.Image(UiBuild.Fill("Fill", matchBarRt.transform, 5), ShopPalette.Mint, cornerRadius: 20);
        matchBar.type = ImageType.Filled;
        matchBar.fillMethod = FillMethod.Horizontal;
        matchBar.fillAmount = 0f;
        manager.matchProgressBar = matchBar;
        var stars = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // Only this parent goes to the manager, so the Empty and Full discs are reachable just
            // as its children; keep their names and order when editing.
            var star = UiBuild.Rect("Star" + i, match.transform, UiBuild.Centre, new((i - 1) * 200, 60), new(160, 160));
            var empty = UiBuild.Image(UiBuild.Fill("Empty", star.transform), Track, sprite: UiSprites.Disc(128));
            empty.gameObject.SetActive(false);
            var full = UiBuild.Image(UiBuild.Fill("Full", star.transform), ShopPalette.Coin, sprite: UiSprites.Disc(128));
            full.gameObject.SetActive(false);
            stars[i] = star.transform;
        }
        manager.matchStars = stars;
        var next = UiBuild.Rect("Next", match.transform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 80), new(460, 130));
        UiBuild.Button(next, ShopPalette.MintDark, "Next", 60, Color.white, out _, cornerRadius: 40)
            .onClick.AddListener(() =>
            {
                // Delivery is called before the return to the shop begins.
                manager.deliverOrder();
                gm.ReturnToGameplay();
            });
        next.gameObject.SetActive(false);
        manager.nextButton = next.gameObject;
        // Retry has the same place and size as Next, so the two must not be shown together; both
        // start hidden.
        var retry = UiBuild.Rect("Retry", match.transform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 80), new(460, 130));
        UiBuild.Button(retry, ShopPalette.Pink, "Retry", 60, Color.white, out _, cornerRadius: 40)
            .onClick.AddListener(gm.RetryIceCream);
        retry.gameObject.SetActive(false);
        manager.retryButton = retry.gameObject;
        // The design panel is not switched off, so showing the canvas brings up pouring without
        // the result over it.
        match.gameObject.SetActive(false);

        canvas.gameObject.SetActive(false);
        return manager;
    }
}
