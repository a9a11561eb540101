/*
 * Turns a bare pouring rig into the designer the player sees and hands the pieces to the
 * components that run it. Build creates the rig, adds meshes and cameras around it, then lays
 * three panels on one screen canvas: pouring, result and kind selection. Each builder stores what
 * it makes in the iceCreamManager (objects to show, hide or fill) or in DesignerControls (buttons,
 * images and names), and only then is Bind called. The parts are placed relative to one origin, so
 * the rig, badges and cameras line up only while their offsets are changed together. Parts that
 * depend on the state of play start inactive.
 */
using static Creamery.Platform.SceneBuild;
namespace Creamery.Game;

/// <summary>
/// The designer as the shop shows it: the pouring rig dressed in low-poly parts (machine, taps, flavour containers,
/// waffle cone, tray, target plinth, a flavour badge over each tap), its three cameras (the designer's view and the
/// two picture cameras), and its interface on a screen canvas: the order card (the target picture, shown only there,
/// and the flavours it needs), the rules card, the pouring progress, three hold-to-pour tap buttons, the
/// complete-order control, two hints, the result panel with its stars, bar, label, the line saying what the result
/// means and next/retry controls, and the kind selector of the two-kinds variant with a picture on every card and a
/// swipe hint. Everything is wired to the design game controller and, when given, to the game manager.
/// </summary>
public sealed class DesignerScene
{
    private static readonly Color Shell = new(0.96f, 0.93f, 0.90f);
    private static readonly Color Steel = new(0.80f, 0.82f, 0.86f);
    private static readonly Color Waffle = ShopPalette.Waffle;
    private static readonly Color Card = new(1.00f, 0.97f, 0.92f);
    private static readonly Color Ink = new(0.36f, 0.26f, 0.34f);
    private static readonly Color Mint = ShopPalette.Mint;
    private static readonly Color Pink = ShopPalette.Pink;
    private static readonly Color Gold = new(1.00f, 0.84f, 0.40f);
    /// <summary>
    /// The alpha of 0.55 lets the scene show through behind the result and kind panels.
    /// </summary>
    private static readonly Color Dim = new(0.20f, 0.14f, 0.18f, 0.55f);
    private static readonly Color StarOff = new(0.85f, 0.82f, 0.80f);
    private static readonly Color Glass = new(0.92f, 0.97f, 1.00f, 0.35f);
    private static readonly Color CounterTop = new(0.99f, 0.95f, 0.90f);
    private static readonly Color CounterSide = ShopPalette.Mint;
    private static readonly Color WallColor = new(0.99f, 0.86f, 0.86f);
    private static readonly Color WallTile = new(1.00f, 0.92f, 0.90f);

    public readonly DesignerRig rig;
    public readonly DesignerControls controls;
    public readonly Canvas canvas;
    public iceCreamManager manager => rig.manager;

    /// <summary>
    /// Only stores what Build has finished; it is private so that a DesignerScene cannot be made
    /// without its interface.
    /// </summary>
    private DesignerScene(DesignerRig rig, DesignerControls controls, Canvas canvas)
    {
        this.rig = rig;
        this.controls = controls;
        this.canvas = canvas;
    }

    /// <summary>
    /// Builds the designer around <paramref name="origin"/> (the cone's top). With <paramref name="gm"/> the game
    /// manager gets the controller and the designer's interface root, which starts hidden.
    /// </summary>
    public static DesignerScene Build(Vector3 origin, GameManager? gm = null)
    {
        var rig = new DesignerRig(origin);
        var m = rig.manager;
        DressRig(rig, origin);
        PlaceCameras(m, origin);

        var canvas = UiBuild.ScreenCanvas("DesignerUI", sortingOrder: 5);
        var root = canvas.transform;
        var controls = canvas.gameObject.AddComponent<DesignerControls>();
        controls.manager = m;
        // The panels share one parent, and later children of a canvas draw over earlier ones: the
        // result covers the pouring interface, and the kind selector covers both. Swapping these
        // calls would change what lies on top.
        BuildDesignPanel(m, controls, root);
        BuildMatchPanel(m, controls, root);
        BuildKindSelector(m, controls, root);
        BuildTapBadges(controls, origin);
        // Bind comes after the four builders because they fill the fields of the controls: the tap
        // buttons, the order, next, retry and choose buttons, and the badges. Called earlier it
        // would find them unset.
        controls.Bind();

        // Without a game manager the canvas simply stays active, so the designer can stand alone.
        // With one, the two managers get references to each other before the interface is hidden.
        if (gm is not null)
        {
            gm.iceCreamManager = m;
            gm.iceCreamSceneUI = canvas.gameObject;
            m.gameManagerScript = gm;
            // This hides the screen canvas only. The tap badges stand on a world canvas of their
            // own and the machine is a separate object, so both stay as they are.
            canvas.gameObject.SetActive(false);
        }
        return new DesignerScene(rig, controls, canvas);
    }

    // ---- the rig's parts ----

    private static void DressRig(DesignerRig rig, Vector3 origin)
    {
        // The machine body is a free object at the origin, not a child of the dispenser, because
        // the dispenser's children from index 3 on are taken as poured strands.
        var machine = Node("DispenserMachine", null, origin);
        Solid("Column", machine.transform, Primitives.RoundedBox(new Vector3(8f, 70f, 8f), 1.5f), Shell, new Vector3(0f, 25f, 24f));
        Solid("Head", machine.transform, Primitives.RoundedBox(new Vector3(40f, 12f, 20f), 3f), Shell, new Vector3(0f, 60f, 16f));
        Solid("Base", machine.transform, Primitives.Cylinder(22f, 2f, 24), Steel, new Vector3(0f, -22f, 8f));

        // the nozzle's tip is the point the cream leaves from
        var tip = Solid("NozzleTip", rig.dispenser.creamTap!, Primitives.Cone(2f, 4f, 12), Steel, new Vector3(0f, 4f, 0f));
        // Half a turn about x puts the cone upside down, with its narrow end towards the waffle
        // cone.
        tip.transform.localRotation = Quaternion.Euler(180f, 0f, 0f);

        for (int i = 0; i < 3; i++)
        {
            // Gives -12, 0 and 12. The tap, its container and its button share this x, and the
            // badges repeat it on their canvas, so a change of spacing must be made in
            // BuildTapBadges as well.
            float x = -12f + 12f * i;
            var tap = rig.dispenser.taps[i];
            tap.localPosition = new Vector3(x, 52f, 8f);
            // The rig already gave the tap a renderer, so Attach reuses it, adds the mesh and
            // replaces the material with a steel one.
            Attach(tap.gameObject, Primitives.Cylinder(1.6f, 6f, 12), Steel);
            Solid("Spout", tap, Primitives.Sphere(1.8f, 10, 6), Steel, new Vector3(0f, -3.5f, 0f));

            var box = rig.dispenser.container[i];
            box.localPosition = new Vector3(x, 72f, 16f);
            // a glass jar with a lid around the container, so an empty one still shows
            // (under the containers' node: the dispenser's own children from index 3 on are the poured strands)
            var jar = Solid("Jar" + i, box.parent!, Primitives.Cylinder(5.6f, 12.6f, 20), Glass, box.localPosition);
            jar.GetComponent<MeshRenderer>()!.castShadows = false;
            // The radii nest from the inside out: cream 4.6, container 5, jar 5.6, lid 6. Keep
            // that order, or one surface pokes through the next.
            Solid("Lid" + i, box.parent!, Primitives.Cylinder(6f, 1.6f, 20), Steel, box.localPosition + new Vector3(0f, 7f, 0f));
            // the container keeps its own material: the container shader fills it with the tap's flavour
            (box.GetComponent<MeshFilter>() ?? box.gameObject.AddComponent<MeshFilter>()).sharedMesh = Primitives.Cylinder(5f, 12f, 16);
            // The cream is a child of the container and moves with it. Each pass makes a new
            // material, so a property set on one container's cream leaves the other two alone.
            var inner = Node("Cream", box, Vector3.Zero);
            inner.AddComponent<MeshFilter>().sharedMesh = Primitives.Cylinder(4.6f, 10f, 16);
            inner.AddComponent<MeshRenderer>().sharedMaterial = new Material("Container");

            // The rig leaves all three button points at x 0; here each moves under its own tap.
            rig.dispenser.tapBtns[i].localPosition = new Vector3(x, 12.5f, 2f);
        }

        var cone = Solid("Waffle", rig.cone, Primitives.Cone(10.5f, 24f, 24), Waffle, new Vector3(0f, -0.6f, 0f));
        cone.transform.localRotation = Quaternion.Euler(180f, 0f, 0f);
        // The tray's own point is the right edge of the board: 36 wide and centred at -18, it
        // spans -36 to 0. With the tray 56 to the right of the rig, the board covers x 20 to 56.
        Solid("TrayBoard", rig.tray, Primitives.RoundedBox(new Vector3(36f, 2f, 30f), 1f), Card, new Vector3(-18f, -12f, 0f));
        var target = rig.manager.targetIcecreamPosition!;
        Solid("Plinth", target, Primitives.Cylinder(12f, 3f, 24), Card, new Vector3(0f, -2f, 0f));
        DressRoom(origin);
    }

    /// <summary>The counter the station stands on and the tiled wall behind it.</summary>
    private static void DressRoom(Vector3 origin)
    {
        var room = Node("DesignerRoom", null, origin);
        // The top of the counter lies at y -27 + 4 = -23, just under the machine's base, and its
        // underside at -31, where the 40 high front panel begins (-51 + 20). Moving one means
        // moving the others.
        var counter = Solid("Counter", room.transform, Primitives.RoundedBox(new Vector3(240f, 8f, 150f), 3f), CounterTop, new Vector3(0f, -27f, 30f));
        counter.GetComponent<MeshRenderer>()!.castShadows = false;
        Solid("CounterFront", room.transform, Primitives.RoundedBox(new Vector3(240f, 40f, 6f), 2f), CounterSide, new Vector3(0f, -51f, -43f));
        Solid("Wall", room.transform, Primitives.RoundedBox(new Vector3(260f, 200f, 6f), 2f), WallColor, new Vector3(0f, 60f, 100f));
        for (int row = 0; row < 6; row++)
        {
            for (int col = 0; col < 12; col++)
            {
                // Skips the cells whose row and column add up to an odd number, which leaves a
                // checkerboard of 36 tiles out of 72 cells. The wall colour shows in the gaps.
                if ((row + col) % 2 == 1) continue;
                // The wall's front face is at z 100 - 3 = 97. A tile 1 thick centred at 96.5 spans
                // 96 to 97, so it rests on the wall without sharing its visible face.
                Solid("Tile", room.transform, Primitives.RoundedBox(new Vector3(20f, 20f, 1f), 2f), WallTile,
                    new Vector3(-110f + col * 20f, -10f + row * 20f, 96.5f)).GetComponent<MeshRenderer>()!.castShadows = false;
            }
        }
        // Spans y -23 to -19, so its lower edge meets the counter top and it covers the joint with
        // the wall.
        Solid("WallTrim", room.transform, Primitives.RoundedBox(new Vector3(260f, 4f, 8f), 1.5f), Pink, new Vector3(0f, -21f, 96f));
    }

    /// <summary>
    /// Needs the rig's target point, which the rig has already placed 30 to the left of the origin.
    /// </summary>
    private static void PlaceCameras(iceCreamManager m, Vector3 origin)
    {
        // frames the flavour containers on the head down to the cone's stand, above the tap buttons
        var view = Node("DesignerCamera", null, origin + new Vector3(0f, 50f, -96f));
        // The direction runs from the node to a point 25 above the origin, that is (0, -25, 96)
        // before normalising, a downward tilt of about 15 degrees. The node carries no Camera
        // component; the controller receives only its place and rotation.
        view.transform.rotation = Quaternion.LookRotation((origin + new Vector3(0f, 25f, 0f) - view.transform.position).normalized);
        m.camPosition = view.transform;

        var target = m.targetIcecreamPosition!.position;
        // Both picture cameras use the same offset and look-at height, one from the target and one
        // from the cone. The two pictures are therefore framed alike and can be compared side by
        // side; change both or neither.
        m.targetCam = PictureCamera("TargetCamera", target + new Vector3(0f, 22f, -34f), target + new Vector3(0f, 8f, 0f));
        m.generatedIcecreamCam = PictureCamera("PouredCamera", origin + new Vector3(0f, 22f, -34f), origin + new Vector3(0f, 8f, 0f));
    }

    /// <summary>
    /// The two points must differ, since their difference gives the view direction.
    /// </summary>
    private static Camera PictureCamera(string name, Vector3 at, Vector3 lookAt)
    {
        var go = Node(name, null, at);
        go.transform.rotation = Quaternion.LookRotation((lookAt - at).normalized);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.depth = -10;
        return camera;
    }

    // ---- the pouring interface ----

    private static void BuildDesignPanel(iceCreamManager m, DesignerControls controls, Transform root)
    {
        var panel = UiBuild.Fill("DesignPanel", root);
        // The controller holds the panel itself, so one switch shows or hides the order card,
        // rules, progress and tap buttons together.
        m.designPanel = panel.gameObject;

        var order = UiBuild.Rect("Order", panel.transform, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(300f, 420f));
        UiBuild.Image(order, Card, 24f);
        UiBuild.Label(UiBuild.Rect("Title", order.transform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(280f, 50f)), "Order", 38f, Ink, bold: true);
        // The same image also serves as the controller's target image below, so a sprite or active
        // state set through one field shows through the other.
        m.orderImg = UiBuild.Image(UiBuild.Rect("Picture", order.transform, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(210f, 210f)), Color.white, 16f);
        // the target picture shows once, on the order card
        m.targetImg = m.orderImg;
        // The rows start at -282, -326 and -370. The last ends at -410, 10 inside the 420 high
        // card, so a fourth row would not fit.
        controls.orderFlavours = new DesignerControls.FlavourMark[3];
        for (int i = 0; i < 3; i++)
            controls.orderFlavours[i] = OrderFlavour(order.transform, new Vector2(24f, -282f - 44f * i));
        BuildRules(panel.transform);

        // the pouring progress sits just above the tap buttons, clear of the badges on the machine
        var barBack = UiBuild.Rect("Progress", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 372f), new Vector2(660f, 44f));
        UiBuild.Image(barBack, Card, 22f);
        // The fill's 16 is the back's corner radius of 22 less the 6 given before it. The result
        // bar keeps the same relation, 25 - 6 = 19.
        m.levelProgressBar = UiBuild.FillBar(barBack, Mint, 6f, 16f);

        // The bottom of the screen is stacked by hand: buttons from 120 to 360, progress from 372
        // to 416, the serve button from 436 to 556, hints from 560. Raising or enlarging one part
        // needs the ones above it moved too.
        var buttons = UiBuild.Rect("TapButtons", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 240f));
        m.flavorButtons = buttons.gameObject;
        // The five arrays run in parallel: index i is the same button in each, counted from left
        // to right like the rig's taps.
        controls.tapButtons = new PointerEvents[3];
        controls.tapButtonImages = new Image[3];
        controls.tapButtonDrops = new Image[3];
        controls.tapButtonNames = new Text[3];
        controls.tapButtonPatterns = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var b = UiBuild.Rect("Tap" + i, buttons.transform, UiBuild.Centre, new Vector2(-300f + 300f * i, 0f), new Vector2(220f, 220f));
            // A corner radius of 110 is half the button's 220, which makes it a circle; the drop
            // does the same with 60 of 120.
            controls.tapButtonImages[i] = UiBuild.Image(b, Pink, 110f);
            controls.tapButtons[i] = b.gameObject.AddComponent<PointerEvents>();
            UiBuild.Shadow(controls.tapButtonImages[i], new Vector2(0f, -8f), new Color(0f, 0f, 0f, 0.2f));
            var drop = UiBuild.Image(UiBuild.Rect("Drop", b.transform, UiBuild.Centre, new Vector2(0f, 14f), new Vector2(120f, 120f)), Pink, 60f);
            // The drop, its pattern and the name lie over the button. Taking them out of raycasts
            // lets a press anywhere on the circle land on the button's own image, beside the
            // PointerEvents that reports it.
            drop.raycastTarget = false;
            controls.tapButtonDrops[i] = drop;
            var pattern = UiBuild.Image(UiBuild.Fill("Pattern", drop.transform), Color.white, sprite: FlavourPatterns.For(i));
            pattern.raycastTarget = false;
            controls.tapButtonPatterns[i] = pattern;
            // The name stays empty here, since flavours belong to a level and the buttons are
            // built before one is chosen.
            var name = UiBuild.Label(UiBuild.Rect("Name", b.transform, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(210f, 44f)), "", 30f, Ink, bold: true);
            name.raycastTarget = false;
            controls.tapButtonNames[i] = name;
        }

        var complete = UiBuild.Rect("CompleteOrder", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 436f), new Vector2(460f, 120f));
        // The controls get the button for its click and the controller gets its object to show and
        // hide, so both references must point at the same control.
        controls.completeOrderButton = UiBuild.Button(complete, Gold, "Serve!", 52f, Ink, out _, 40f);
        m.completeOrderBtn = complete.gameObject;
        complete.gameObject.SetActive(false);

        // The order counts: index 0 explains one tap, index 1 two taps. Both lie at the same place
        // and start hidden, so they would overlap if shown together.
        m.tutorials = new[]
        {
            Hint(panel.transform, "Hold a tap to pour"),
            Hint(panel.transform, "Hold two taps to swirl two flavours"),
        };
    }

    /// <summary>One row of the order card's flavour list: a patterned disc in the flavour's colour and its name.</summary>
    private static DesignerControls.FlavourMark OrderFlavour(Transform card, Vector2 at)
    {
        // The row starts hidden, so an order with fewer than three flavours can leave the
        // remaining rows unseen. The returned mark holds the row for switching and the disc,
        // pattern and name for filling.
        var row = UiBuild.Rect("Flavour", card, new Vector2(0f, 1f), at, new Vector2(260f, 40f));
        var disc = UiBuild.Image(UiBuild.Rect("Disc", row.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(38f, 38f)), Pink, sprite: UiSprites.Disc(64));
        var pattern = UiBuild.Image(UiBuild.Fill("Pattern", disc.transform), Color.white);
        var name = UiBuild.Label(UiBuild.Rect("Name", row.transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(210f, 40f)), "", 30f, Ink, TextAnchor.MiddleLeft, bold: true);
        row.gameObject.SetActive(false);
        return new DesignerControls.FlavourMark { root = row.gameObject, disc = disc, pattern = pattern, name = name };
    }

    /// <summary>
    /// These lines are text only; nothing here computes a match from them. If the star limits
    /// change, the wording must follow. As written, exactly 85 % earns two stars and exactly 60 %
    /// earns one.
    /// </summary>
    public const string RulePour = "Hold a tap to pour its flavour";
    public const string RuleMatch = "A match needs more than 85 % of the order";
    public const string RuleThreeStars = "over 85 %: a match!";
    public const string RuleTwoStars = "over 60 %: close, try again";
    public const string RuleOneStar = "60 % or less: try again";

    /// <summary>The rules, shown on every level: how to pour, what a match needs and what the stars mean.</summary>
    private static void BuildRules(Transform panel)
    {
        var card = UiBuild.Rect("Rules", panel, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(660f, 420f));
        UiBuild.Image(card, Card, 24f);
        UiBuild.Label(UiBuild.Rect("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(620f, 50f)), "How to play", 38f, Ink, bold: true);
        Rule(card.transform, -80f, RulePour);
        Rule(card.transform, -140f, RuleMatch);
        var star = DesignerSprites.Star(64);
        // The order must match the star count below: row 0 shows three stars, row 1 two and row 2
        // one.
        string[] meaning = { RuleThreeStars, RuleTwoStars, RuleOneStar };
        for (int row = 0; row < 3; row++)
        {
            int stars = 3 - row;
            // Gives -220, -282 and -344. With a height of 48 the last line ends at -392, inside
            // the 420 high card.
            float y = -220f - 62f * row;
            for (int k = 0; k < 3; k++)
            {
                // The 4 centres a 40 high star on a 48 high line. The stars start at x 30, 74 and
                // 118 and end at 158, clear of the text at 176.
                var place = UiBuild.Rect("Star", card.transform, new Vector2(0f, 1f), new Vector2(30f + 44f * k, y - 4f), new Vector2(40f, 40f));
                // For two stars, k 0 and 1 are gold and k 2 is grey, so the row always shows three
                // places.
                UiBuild.Image(place, k < stars ? Gold : StarOff, sprite: star).raycastTarget = false;
            }
            UiBuild.Label(UiBuild.Rect("Meaning", card.transform, new Vector2(0f, 1f), new Vector2(176f, y), new Vector2(470f, 48f)),
                meaning[row], 30f, Ink, TextAnchor.MiddleLeft);
        }
    }

    private static void Rule(Transform card, float y, string text)
    {
        // Lowered by 14 = (48 - 20) / 2, which centres the bullet on its line.
        var dot = UiBuild.Rect("Bullet", card, new Vector2(0f, 1f), new Vector2(34f, y - 14f), new Vector2(20f, 20f));
        UiBuild.Image(dot, Pink, sprite: UiSprites.Disc(32)).raycastTarget = false;
        var label = UiBuild.Label(UiBuild.Rect("Rule", card, new Vector2(0f, 1f), new Vector2(70f, y), new Vector2(570f, 48f)), text, 32f, Ink, TextAnchor.MiddleLeft, bold: true);
        // A rule too long for the 570 wide line shrinks, down to size 22, instead of running over
        // the card's edge.
        label.enableAutoSizing = true;
        label.fontSizeMin = 22f;
    }

    /// <summary>
    /// Puts every hint at the same spot, 560 above the bottom edge, and returns it hidden; the
    /// caller keeps the object to show it later.
    /// </summary>
    private static GameObject Hint(Transform parent, string text)
    {
        var rt = UiBuild.Rect("Hint", parent, new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(800f, 90f));
        UiBuild.Image(rt, Card, 30f);
        UiBuild.Label(UiBuild.Fill("Text", rt.transform, 10f), text, 40f, Ink);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Badges on the front of the machine's head, one over each tap: the tap's flavour as a patterned disc in its
    /// colour with the name under it.
    /// </summary>
    private static void BuildTapBadges(DesignerControls controls, Vector3 origin)
    {
        // the head's front face is 10 units before its centre; ten canvas units make one unit of the rig
        var canvas = UiBuild.WorldCanvas("TapBadges", origin + new Vector3(0f, 60f, 5.8f), new Vector2(400f, 120f), 10f);
        // The canvas sits at z 5.8 while the head's front face is at 16 - 10 = 6, so the badges
        // float 0.2 before it and are not buried in the head.
        controls.tapBadges = new DesignerControls.FlavourMark[3];
        for (int i = 0; i < 3; i++)
        {
            // At ten canvas units to one rig unit, -120, 0 and 120 become -12, 0 and 12, the x of
            // the taps. A width of 116 leaves 4 between neighbours.
            var badge = UiBuild.Rect("Badge" + i, canvas.transform, UiBuild.Centre, new Vector2(-120f + 120f * i, 0f), new Vector2(116f, 112f));
            var disc = UiBuild.Image(UiBuild.Rect("Disc", badge.transform, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(64f, 64f)), Pink, sprite: UiSprites.Disc(64));
            var pattern = UiBuild.Image(UiBuild.Fill("Pattern", disc.transform), Color.white);
            var name = UiBuild.Label(UiBuild.Rect("Name", badge.transform, new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(116f, 36f)), "", 24f, Ink, bold: true);
            // A badge is narrow, so a long flavour name shrinks from 24 to as little as 14.
            name.enableAutoSizing = true;
            name.fontSizeMin = 14f;
            controls.tapBadges[i] = new DesignerControls.FlavourMark { root = badge.gameObject, disc = disc, pattern = pattern, name = name };
        }
    }

    // ---- the result panel ----

    private static void BuildMatchPanel(iceCreamManager m, DesignerControls controls, Transform root)
    {
        var panel = UiBuild.Fill("MatchPanel", root);
        UiBuild.Image(panel, Dim);
        m.matchPanel = panel.gameObject;

        var card = UiBuild.Rect("Card", panel.transform, UiBuild.Centre, Vector2.Zero, new Vector2(900f, 1100f));
        UiBuild.Image(card, Card, 40f);
        // The order stands on the left and the player's ice cream on the right, equal in size,
        // with a gap of 60 between them (-30 to 30).
        m.matchPanelImg = UiBuild.Image(UiBuild.Rect("Target", card.transform, new Vector2(0.5f, 1f), new Vector2(-210f, -70f), new Vector2(360f, 360f)), Color.white, 20f);
        m.generatedIcecreamImg = UiBuild.Image(UiBuild.Rect("Poured", card.transform, new Vector2(0.5f, 1f), new Vector2(210f, -70f), new Vector2(360f, 360f)), Color.white, 20f);
        Tag(m.matchPanelImg.transform, "Order");
        Tag(m.generatedIcecreamImg.transform, "Yours");

        var starSprite = DesignerSprites.Star(128);
        var stars = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // the empty place stays shown behind the star node, whose children the result panel switches
            var at = new Vector2(-180f + 180f * i, i == 1 ? 24f : 6f);
            var place = UiBuild.Rect("StarPlace" + i, card.transform, UiBuild.Centre, at, new Vector2(150f, 150f));
            UiBuild.Image(place, StarOff, sprite: starSprite).raycastTarget = false;
            var star = UiBuild.Rect("Star" + i, card.transform, UiBuild.Centre, at, new Vector2(150f, 150f));
            // Unlit is child 0 and Lit is child 1 of the star node. Keep this order and add no
            // other child before them, since the result panel works on these children.
            UiBuild.Image(UiBuild.Fill("Unlit", star.transform), StarOff, sprite: starSprite).gameObject.SetActive(false);
            var lit = UiBuild.Image(UiBuild.Fill("Lit", star.transform), Gold, sprite: starSprite);
            UiBuild.Shadow(lit, new Vector2(0f, -6f), new Color(0.55f, 0.35f, 0.05f, 0.35f));
            lit.gameObject.SetActive(false);
            // The star is already inactive when starFx joins it, so its burst is in place before
            // the component first wakes.
            lit.gameObject.AddComponent<starFx>().activeT = EffectsContent.StarBurst(lit.transform, 60f);
            stars[i] = star.transform;
        }
        // Holds the star nodes from left to right, not the grey places behind them.
        m.matchStars = stars;

        var barBack = UiBuild.Rect("MatchBar", card.transform, UiBuild.Centre, new Vector2(0f, -120f), new Vector2(700f, 50f));
        UiBuild.Image(barBack, StarOff, 25f);
        m.matchProgressBar = UiBuild.FillBar(barBack, Mint, 6f, 19f);
        m.matchLabel = UiBuild.Label(UiBuild.Rect("MatchLabel", card.transform, UiBuild.Centre, new Vector2(0f, -200f), new Vector2(700f, 80f)), "Match 0%", 56f, Ink, bold: true);

        // May wrap within 780 by 90. It spans y -335 to -245 from the card's centre, and the next
        // and retry buttons begin at -350, so a taller box would touch them.
        var reason = UiBuild.Label(UiBuild.Rect("Reason", card.transform, UiBuild.Centre, new Vector2(0f, -290f), new Vector2(780f, 90f)), "", 36f, Ink);
        reason.enableWordWrapping = true;
        reason.gameObject.SetActive(false);
        controls.resultReason = reason;

        var next = UiBuild.Rect("Next", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(420f, 120f));
        controls.nextButton = UiBuild.Button(next, Mint, "Next", 52f, Ink, out _, 40f);
        m.nextButton = next.gameObject;
        // Retry lies exactly where Next does, and both start hidden. Show at most one of them at a
        // time, or the later one covers the other.
        var retry = UiBuild.Rect("Retry", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(420f, 120f));
        controls.retryButton = UiBuild.Button(retry, Pink, "Retry", 52f, Ink, out _, 40f);
        m.retryButton = retry.gameObject;
        next.gameObject.SetActive(false);
        retry.gameObject.SetActive(false);
        // Built after the card so that it draws over it, and under this panel so that it
        // disappears with it.
        CelebrationContent.Build(panel.transform);
        panel.gameObject.SetActive(false);
    }

    /// <summary>A small caption pill on the top edge of a picture.</summary>
    private static void Tag(Transform picture, string text)
    {
        // With a height of 50 and an offset of 22, the pill rises 22 above the picture's edge and
        // covers 28 of it.
        var rt = UiBuild.Rect("Tag", picture, new Vector2(0.5f, 1f), new Vector2(0f, 22f), new Vector2(170f, 50f));
        UiBuild.Shadow(UiBuild.Image(rt, Gold, 25f), new Vector2(0f, -4f), new Color(0f, 0f, 0f, 0.15f));
        UiBuild.Label(UiBuild.Fill("Text", rt.transform), text, 32f, Ink, bold: true);
    }

    // ---- the two-kinds variant ----

    private static void BuildKindSelector(iceCreamManager m, DesignerControls controls, Transform root)
    {
        var panel = UiBuild.Fill("KindSelector", root);
        UiBuild.Image(panel, Dim);
        m.poopSelectionPanel = panel.gameObject;
        var view = UiBuild.Rect("Kinds", panel.transform, UiBuild.Centre, new Vector2(0f, 100f), new Vector2(600f, 600f));
        UiBuild.Image(view, Card, 30f);
        // Clips the wide strip to the 600 by 600 view, so a single page shows when the strip is at
        // rest on one.
        view.gameObject.AddComponent<RectMask>();
        // Sets the strip's width and the length of both arrays. The split into two groups of three
        // below is written out separately and must be adapted if this changes.
        const int kinds = 6;
        // Anchored to the view's left edge and stretched over its height, so the 0 means no extra
        // height; the width is 600 * 6 = 3600.
        var content = UiBuild.Rect("Content", view.transform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(600f * kinds, 0f));
        // Lays the pages side by side in the order they are created, which is why each page can be
        // given position zero.
        content.gameObject.AddComponent<HorizontalLayoutGroup>();
        var cards = panel.gameObject.AddComponent<KindCards>();
        cards.manager = m;
        cards.pictures = new Image[kinds];
        // Runs in parallel with the pictures: entry i is the level shown and chosen by card i.
        cards.levels = new int[kinds];
        for (int i = 0; i < kinds; i++)
        {
            var page = UiBuild.Rect("Kind" + i, content.transform, UiBuild.Centre, Vector2.Zero, new Vector2(600f, 600f));
            // the first three cards are the surprise kind (level 1), the others the classic kind (level 2)
            var picture = UiBuild.Image(UiBuild.Rect("Picture", page.transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, 420f)), WallTile, 30f);
            // Keeps the picture from taking the pointer, so a swipe that starts on it reaches the
            // view, where ScrollSnap sits.
            picture.raycastTarget = false;
            cards.pictures[i] = picture;
            cards.levels[i] = i < 3 ? 1 : 2;
            // The numbering starts again for the second kind: i 0 to 2 give Surprise 1 to 3, and i
            // 3 to 5 give Classic 1 to 3.
            UiBuild.Label(UiBuild.Rect("Name", page.transform, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(560f, 80f)),
                i < 3 ? "Surprise " + (i + 1) : "Classic " + (i - 2), 52f, Ink, bold: true);
        }
        BuildSwipeHint(panel.transform);
        var snap = view.gameObject.AddComponent<ScrollSnap>();
        snap.content = content;
        // The controller keeps the snap, which sits on the fixed view and moves the content
        // beneath its mask.
        m.scrollSnap = snap;
        var choose = UiBuild.Rect("Choose", panel.transform, UiBuild.Centre, new Vector2(0f, -380f), new Vector2(420f, 120f));
        controls.chooseKindButton = UiBuild.Button(choose, Gold, "Choose", 52f, Ink, out _, 40f);
        // Placed under the canvas root, not the selector panel, so it can still show once the
        // selector is hidden, and it draws over the panel as a later child.
        m.poopVFX = Hint(root, "Oops!");
        panel.gameObject.SetActive(false);
    }

    public const string SwipeHint = "Swipe to see every kind";

    /// <summary>Under the cards: arrows either way around a line that says the cards swipe.</summary>
    private static void BuildSwipeHint(Transform panel)
    {
        // Spans y -290 to -210, between the bottom of the view at -200 and the top of the choose
        // button at -320.
        var hint = UiBuild.Rect("SwipeHint", panel, UiBuild.Centre, new Vector2(0f, -250f), new Vector2(600f, 80f));
        UiBuild.Image(hint, Card, 40f).raycastTarget = false;
        UiBuild.Label(UiBuild.Fill("Text", hint.transform, 10f), SwipeHint, 38f, Ink, bold: true);
        // Runs twice, for side -1 and 1. The arrows sit at x -360 and 360, 20 outside the 600 wide
        // view, level with its centre at y 100.
        for (int side = -1; side <= 1; side += 2)
        {
            var at = UiBuild.Rect(side < 0 ? "Left" : "Right", panel, UiBuild.Centre, new Vector2(side * 360f, 100f), new Vector2(80f, 110f));
            UiBuild.Image(at, Card, sprite: DesignerSprites.Chevron(64, pointsLeft: side < 0)).raycastTarget = false;
        }
    }

    // ---- small builders ----

    /// <summary>Gives an object the rig made bare its mesh and lit colour.</summary>
    private static void Attach(GameObject go, Mesh mesh, Color color)
    {
        // Reuses a filter or renderer that is already there, so the object does not end up with
        // two; the mesh and material it had are replaced.
        var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        var renderer = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = Lit(color);
    }
}
