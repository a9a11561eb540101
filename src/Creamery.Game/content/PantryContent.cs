/*
 * Assembles the pantry as a tree of nodes with its root at the parent's origin, then adds the
 * Pantry component to that root and hands it references to the finished pieces. The shelf comes
 * first because the back block's collider is later reused for visibility. The progress display
 * comes last, starting empty. ShopBuild.BuildPantry calls this under a placed node and then
 * replaces the onboarding view with one framed from the layout.
 */
namespace Creamery.Game;

using static ShopLoopBuild;
using static ShopGeometry;
using static Creamery.Platform.SceneBuild;

/// <summary>The pantry: a shelf of ice cream tubs, its progress display, spawn node and assistants' places.</summary>
public static class PantryContent
{
    private static readonly Color[] Flavours = { Pink, Mint, Butter, Lavender, Peach, Sky };

    /// <summary>Builds the pantry under <paramref name="parent"/>, facing −Z (the shop floor).</summary>
    public static Pantry Build(Transform? parent, int assistantPlaces = 3)
    {
        var root = Node("Pantry", parent, Vector3.Zero);
        var shelf = Node("Shelf", root.transform, new Vector3(0f, 0f, 0.6f));
        var body = Block("Back", shelf.transform, new Vector3(2.6f, 1.8f, 0.5f), Wood, new Vector3(0f, 0.9f, 0.1f));
        for (int row = 0; row < 2; row++)
        {
            // y is the top face of a board, 0.45 then 1.2: the 0.06 thick board is centred 0.03
            // below it, and the tub, 0.34 high, is centred 0.17 above it.
            float y = 0.45f + row * 0.75f;
            Solid("Board", shelf.transform, Primitives.RoundedBox(new Vector3(2.6f, 0.06f, 0.6f), 0.02f), Vanilla, new Vector3(0f, y - 0.03f, -0.1f));
            for (int i = 0; i < 4; i++)
            {
                // The index runs on across rows and wraps at six, so the upper row takes flavours
                // 4, 5, 0, 1 and no tub repeats the one beneath it. The x positions run from -0.93
                // to 0.93, centred on the shelf.
                var tub = Solid("Tub", shelf.transform, Primitives.Cylinder(0.22f, 0.34f, 14), Flavours[(row * 4 + i) % Flavours.Length],
                    new Vector3(-0.93f + i * 0.62f, y + 0.17f, -0.15f));
                Solid("Scoop", tub.transform, Primitives.Sphere(0.2f, 10, 6), Vanilla, new Vector3(0f, 0.17f, 0f));
            }
        }

        var pantry = root.AddComponent<Pantry>();
        pantry.type = InteractionPointType.Pantry;
        pantry.npcDestination = Node("NpcDestination", root.transform, new Vector3(0f, 0f, -0.6f)).transform;
        pantry.onboardingArrow = Arrow(root.transform, new Vector3(0f, 2.6f, 0f));
        // Equal height and distance make the 45 degree pitch below aim at the pantry's root;
        // change them together.
        pantry.onboardingCamera = Node("OnboardingCamera", root.transform, new Vector3(0f, 7f, -7f)).transform;
        pantry.onboardingCamera.localRotation = Quaternion.Euler(45f, 0f, 0f);
        pantry.dayCycleCamera = Node("DayCycleCamera", root.transform, new Vector3(0f, 5f, -5f)).transform;
        pantry.dayCycleCamera.localRotation = Quaternion.Euler(40f, 0f, 0f);
        pantry.poofFX = Poof(root.transform, new Vector3(0f, 0.5f, 0f));
        pantry.visibilityCollider = body.GetComponent<BoxCollider>();
        pantry.questPointerTarget = Node("QuestPointerTarget", root.transform, new Vector3(0f, 1f, 0f)).transform;
        pantry.spawnPoint = Node("SpawnPoint", root.transform, new Vector3(0f, 1.2f, 0.3f)).transform;
        pantry.assistantSpawnPoints = new Transform[assistantPlaces];
        // Places start at x = -1.4 and step by 1.4, so the row is centred only for three; a fourth
        // would stand at 2.8, past the shelf's end.
        for (int k = 0; k < assistantPlaces; k++)
            pantry.assistantSpawnPoints[k] = Node("AssistantPlace" + k, root.transform, new Vector3(-1.4f + k * 1.4f, 0f, -1.1f)).transform;
        // Spans z from -1.6 to -0.2, in front of the boards, and contains the NPC destination at
        // -0.6.
        InteractionVolume("Trigger", root.transform, new Vector3(2.6f, 1f, 1.4f), new Vector3(0f, 0.5f, -0.9f));

        // the display's root is an unscaled node: the pantry grows it to scale 1, the canvas under it keeps its 1/100
        var holder = Node("ProgressDisplay", root.transform, new Vector3(0f, 2.3f, 0f));
        var canvas = LabelCanvas("ProgressCanvas", holder.transform, Vector3.Zero, new Vector2(160f, 60f));
        var frame = UiBuild.Rect("Frame", canvas.transform, UiBuild.Centre, Vector2.Zero, new Vector2(160f, 60f));
        UiBuild.Image(frame, Vanilla, 14f);
        var barBack = UiBuild.Rect("BarBack", frame.transform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(140f, 14f));
        UiBuild.Image(barBack, new Color(0.9f, 0.85f, 0.8f), 7f);
        var bar = UiBuild.Image(UiBuild.Fill("Bar", barBack.transform), Mint, 7f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Left;
        bar.fillAmount = 0f;
        var label = UiBuild.Rect("Count", frame.transform, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(150f, 30f));
        pantry.progressBarImage = bar;
        pantry.capacityText = UiBuild.Label(label, "0/0", 26f, Ink, bold: true);
        // Takes the holder rather than the canvas: growing the canvas itself to scale 1 would make
        // it a hundred times too large.
        pantry.canvas = holder;
        return pantry;
    }
}
