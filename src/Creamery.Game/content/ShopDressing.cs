/*
 * Builds the shop's decorative scenery out of primitive meshes parented to a given transform,
 * keeping no state between calls. Room runs through the layout once, from the ground outward to
 * the signboard, and takes its positions from the floor, outside and door fields, so the layout
 * must be filled in first. LockedZone and GhostTable are separate entry points for areas not yet
 * open. The small prop builders each make one root node at a floor point and hang their pieces
 * under it in local coordinates. Flat sheets are stacked at heights a few millimetres apart, and
 * that order decides which one shows.
 */
using static Creamery.Game.ShopGeometry;
using static Creamery.Platform.SceneBuild;

namespace Creamery.Game;

/// <summary>
/// The shop's dressing: skirting, a rug by the door, potted plants against the walls, the pavement, hedges, trees
/// and lamps outside, a signboard in front, and the look of a locked zone. Nothing here has a collider, so the
/// navigation bake and the trigger volumes are exactly those of the shop without it; repeated pieces use one mesh
/// size each so they share their mesh.
/// </summary>
internal static class ShopDressing
{
    /// <summary>
    /// The floor rectangle is taken as the inner wall faces, so outer faces lie this far beyond it.
    /// With floorMinZ at -8 the front face is at -8.3.
    /// </summary>
    private const float WallThickness = 0.3f;

    /// <summary>
    /// The low-z side is the street, which the camera looks from; the door is in the wall at
    /// floorMinX. Pieces that face the viewer therefore face -z.
    /// </summary>
    public static void Room(Transform room, ShopLayout L)
    {
        float cx = (L.floorMinX + L.floorMaxX) * 0.5f, cz = (L.floorMinZ + L.floorMaxZ) * 0.5f;
        float w = L.floorMaxX - L.floorMinX, d = L.floorMaxZ - L.floorMinZ;
        float front = L.floorMinZ - WallThickness;

        // pavement in front of the shop and round the door, a kerb, and the lawn's darker stripes beyond
        Plate("Pavement", room, L.outsideMinX - 1.5f, L.floorMaxX + 2.2f, front - 3.4f, front, ShopPalette.Path, -0.012f);
        Plate("Plaza", room, L.outsideMinX - 1.5f, L.floorMinX - WallThickness, front, L.outsideMaxZ + 0.8f, ShopPalette.Path, -0.012f);
        Plate("Kerb", room, L.outsideMinX - 1.5f, L.floorMaxX + 2.2f, front - 3.6f, front - 3.4f, ShopPalette.Vanilla, -0.008f);
        // Stripes are 2 m deep with 2 m gaps. The first starts at the kerb's outer edge: with
        // front at -8.3 it covers z -13.9 to -11.9, and the sixth ends at -33.9.
        for (int i = 0; i < 6; i++)
            Plate("LawnStripe", room, -30f, 30f, front - 5.6f - i * 4f, front - 3.6f - i * 4f, ShopPalette.Lawn, -0.015f);
        // These start at front - 3.6, where the front stripes end, so the two sets never cross.
        for (int i = 0; i < 4; i++)
            Plate("LawnStripeSide", room, L.floorMaxX + 2.2f + 1.6f + i * 4f, L.floorMaxX + 2.2f + 3.6f + i * 4f, front - 3.6f, 40f,
                ShopPalette.Lawn, -0.014f);

        // paving joints
        var joint = Primitives.Plane(0.05f, 3.4f);
        for (float x = L.outsideMinX - 0.5f; x < L.floorMaxX + 2.2f; x += 1.5f)
            Flat("Joint", room, joint, ShopPalette.PathJoint, new Vector3(x, -0.009f, front - 1.7f), 0f);

        // skirting along the inside of the walls
        var skirt = ShopPalette.WallTrim;
        // Each strip is 0.05 thick and centred 0.02 inside the wall face, so it sinks 0.005 into
        // the wall and shows 0.045. The low front wall gets none.
        Deco("SkirtBack", room, new Vector3(w, 0.14f, 0.05f), skirt, new Vector3(cx, 0.07f, L.floorMaxZ - 0.02f), 0.02f);
        Deco("SkirtRight", room, new Vector3(0.05f, 0.14f, d), skirt, new Vector3(L.floorMaxX - 0.02f, 0.07f, cz), 0.02f);
        // The hinge is the low-z edge of the opening, and the left skirting is split around it. A
        // hinge at -5.3 with width 1.6 leaves -5.3 to -3.7 free, giving strips 2.7 and 9.7 long on
        // a floor from -8 to 6.
        float doorZ0 = L.door.position.Z, doorZ1 = doorZ0 + L.doorWidth;
        Deco("SkirtLeftFront", room, new Vector3(0.05f, 0.14f, doorZ0 - L.floorMinZ), skirt,
            new Vector3(L.floorMinX + 0.02f, 0.07f, (L.floorMinZ + doorZ0) * 0.5f), 0.02f);
        Deco("SkirtLeftBack", room, new Vector3(0.05f, 0.14f, L.floorMaxZ - doorZ1), skirt,
            new Vector3(L.floorMinX + 0.02f, 0.07f, (doorZ1 + L.floorMaxZ) * 0.5f), 0.02f);

        // a welcome rug inside the doorway (flat, walked over)
        float rugX0 = L.floorMinX + 0.05f, rugX1 = L.floorMinX + 1.45f;
        Plate("Rug", room, rugX0, rugX1, doorZ0 - 0.2f, doorZ1 + 0.2f, ShopPalette.Pink, 0.006f);
        Plate("RugInner", room, rugX0 + 0.15f, rugX1 - 0.15f, doorZ0 - 0.05f, doorZ1 + 0.05f, ShopPalette.Vanilla, 0.008f);
        var stripe = Primitives.Plane(0.14f, L.doorWidth + 0.1f);
        for (int i = 0; i < 3; i++)
            Flat("RugStripe", room, stripe, ShopPalette.Pink, new Vector3(rugX0 + 0.45f + i * 0.25f, 0.01f, (doorZ0 + doorZ1) * 0.5f), 0f);

        // potted plants in the free corners, against the walls
        Plant(room, new Vector3(L.floorMinX + 0.4f, 0f, L.floorMinZ + 0.4f));
        Plant(room, new Vector3(L.floorMaxX - 0.4f, 0f, L.floorMinZ + 0.4f));
        Plant(room, new Vector3(L.floorMinX + 0.4f, 0f, doorZ0 - 0.7f));
        // This z is fixed, not derived from the layout, so check it when the floor or the right
        // wall's furniture changes.
        Plant(room, new Vector3(L.floorMaxX - 0.4f, 0f, 1.4f));

        // hedges along the low front wall, trees and lamps outside
        for (float x = L.floorMinX + 0.6f; x <= L.floorMaxX - 0.5f; x += 1.2f)
            Bush(room, new Vector3(x, 0f, front - 0.45f));
        for (float z = front + 1f; z < L.floorMaxZ; z += 3.6f)
            Tree(room, new Vector3(L.floorMaxX + 1.4f, 0f, z));
        Tree(room, new Vector3(L.outsideMinX - 0.6f, 0f, L.outsideMaxZ + 2.4f));
        Tree(room, new Vector3(L.floorMinX - 1.6f, 0f, L.floorMaxZ - 1.5f));
        Tree(room, new Vector3(L.outsideMinX + 0.6f, 0f, L.floorMaxZ - 3.5f));
        for (float x = L.floorMinX + 0.5f; x < L.floorMaxX; x += 3.4f)
            Tree(room, new Vector3(x, 0f, L.floorMaxZ + 1.6f));
        Lamp(room, new Vector3(L.floorMinX + 1.5f, 0f, front - 3.0f));
        Lamp(room, new Vector3(L.floorMaxX - 1.5f, 0f, front - 3.0f));
        Lamp(room, new Vector3(L.outsideMinX - 0.8f, 0f, front - 0.6f));

        Bench(room, new Vector3(cx - 2.4f, 0f, front - 2.5f));
        Bench(room, new Vector3(cx + 2.2f, 0f, front - 2.5f));
        GiantCone(room, new Vector3(L.floorMinX - 1.3f, 0f, front - 1.2f));

        // the signboard on the low front wall, on two posts, tilted back to face the camera
        var board = Node("FrontSign", room, new Vector3(cx - 0.9f, L.frontWallHeight + 0.06f, L.floorMinZ - WallThickness * 0.5f)).transform;
        Solid("SignPost", board, Primitives.Cylinder(0.05f, 0.6f, 8), ShopPalette.WallTrim, new Vector3(-0.9f, 0.3f, 0f));
        Solid("SignPost", board, Primitives.Cylinder(0.05f, 0.6f, 8), ShopPalette.WallTrim, new Vector3(0.9f, 0.3f, 0f));
        // The panel has its own node so that the tilt turns board, face and lettering together
        // while the posts stay upright.
        var panel = Node("SignPanel", board, new Vector3(0f, 0.75f, 0f)).transform;
        panel.localRotation = Quaternion.Euler(35f, 0f, 0f);
        Deco("SignBoard", panel, new Vector3(2.8f, 0.75f, 0.12f), ShopPalette.Pink, Vector3.Zero, 0.1f);
        // Layers step toward -z: the board ends at -0.06, the face spans -0.05 to -0.09 and the
        // text floats at -0.1. Moving the text back past -0.09 would bury it in the face.
        Deco("SignFace", panel, new Vector3(2.6f, 0.58f, 0.04f), ShopPalette.Vanilla, new Vector3(0f, 0f, -0.07f), 0.08f);
        var text = Label("SignText", panel, new Vector3(0f, 0f, -0.1f), "Creamery", 44f, 250f);
        // Label returns white text, so the sign's colour has to be set afterwards.
        text.color = ShopPalette.Pink;
        text.outlineColor = ShopPalette.Ink;
    }

    /// <summary>
    /// A locked zone: a soft floor patch with a dashed border and a padlock sign standing in the middle.
    /// </summary>
    public static void LockedZone(Transform parent, float minX, float maxX, float minZ, float maxZ, bool padlock)
    {
        const float inset = 0.2f;
        Plate("ZoneTint", parent, minX, maxX, minZ, maxZ, ShopPalette.Locked, 0.006f);
        float x0 = minX + inset, x1 = maxX - inset, z0 = minZ + inset, z1 = maxZ - inset;
        var dash = Primitives.Plane(0.42f, 0.1f);
        var c = ShopPalette.LockedDash;
        // Dashes are 0.42 long on a 0.7 pitch, leaving gaps of 0.28. A side from 0 to 4 gets five,
        // centred at 0.45 to 3.25. A last dash can run at most 0.11 past x1, which the 0.2 inset
        // absorbs; a side of 0.75 or less gets none.
        for (float x = x0 + 0.25f; x < x1 - 0.1f; x += 0.7f)
        {
            Flat("Dash", parent, dash, c, new Vector3(x, 0.009f, z0), 0f);
            Flat("Dash", parent, dash, c, new Vector3(x, 0.009f, z1), 0f);
        }
        for (float z = z0 + 0.25f; z < z1 - 0.1f; z += 0.7f)
        {
            Flat("Dash", parent, dash, c, new Vector3(x0, 0.009f, z), 90f);
            Flat("Dash", parent, dash, c, new Vector3(x1, 0.009f, z), 90f);
        }
        if (padlock) Padlock(parent, new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f + 0.3f));
    }

    /// <summary>A greyed silhouette of a table to come: its box and a row of cone shapes on top.</summary>
    public static void GhostTable(Transform parent, Vector3 at, Vector3 size)
    {
        var c = ShopPalette.Ghost;
        Deco("Ghost", parent, size, c, OnFloor(at, size), 0.05f);
        var cone = Primitives.Cone(0.11f, 0.3f, 10);
        // The cones stand at -0.3, 0 and 0.3 of the width from the centre: for a 2 m table, at
        // -0.6, 0 and 0.6. The offsets follow the parent's x axis.
        for (int i = 0; i < 3; i++)
            Solid("GhostCone", parent, cone, c, at + new Vector3((i - 1) * size.X * 0.3f, size.Y + 0.15f, 0f)).GetComponent<MeshRenderer>()!
                .castShadows = false;
    }

    private static void Padlock(Transform parent, Vector3 floorAt)
    {
        var root = Node("Padlock", parent, floorAt).transform;
        // Two nodes split the work: the bob node carries the tilt and the movement, while the
        // shadow hangs from the root and stays on the floor.
        var bob = Node("Bob", root, new Vector3(0f, 1.1f, 0f)).transform;
        bob.localRotation = Quaternion.Euler(30f, 0f, 0f);
        // The torus lies flat by default, so it is turned upright; its lower half disappears
        // inside the lock body, leaving an arch.
        Solid("Shackle", bob, Primitives.Torus(0.26f, 0.07f, 20, 8), ShopPalette.LockedMetal, new Vector3(0f, 0.28f, 0f), new Vector3(90f, 0f, 0f));
        Deco("LockBody", bob, new Vector3(0.8f, 0.62f, 0.3f), ShopPalette.Butter, Vector3.Zero, 0.12f);
        Solid("Keyhole", bob, Primitives.Cylinder(0.07f, 0.04f, 12), ShopPalette.Ink, new Vector3(0f, 0.05f, -0.16f), new Vector3(90f, 0f, 0f));
        Deco("KeySlot", bob, new Vector3(0.05f, 0.16f, 0.04f), ShopPalette.Ink, new Vector3(0f, -0.06f, -0.16f), 0.02f);
        var shadow = Solid("LockShadow", root, Primitives.Cylinder(0.45f, 0.01f, 20), ShopPalette.Shade, new Vector3(0f, 0.012f, 0f));
        shadow.GetComponent<MeshRenderer>()!.castShadows = false;
        // Starts from the node's height of 1.1, rises to 1.3 and returns, repeating without end.
        bob.LocalMoveYTo(1.3f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void Plant(Transform parent, Vector3 at)
    {
        var root = Node("Plant", parent, at).transform;
        Solid("Pot", root, Primitives.Cylinder(0.22f, 0.36f, 12), ShopPalette.Peach, new Vector3(0f, 0.18f, 0f));
        Solid("PotRim", root, Primitives.Torus(0.22f, 0.04f, 16, 6), ShopPalette.Vanilla, new Vector3(0f, 0.36f, 0f));
        // One sphere mesh serves all three leaf clumps, which overlap to read as a single plant.
        var leaf = Primitives.Sphere(0.2f, 10, 7);
        Solid("Leaves", root, leaf, ShopPalette.MintDark, new Vector3(0f, 0.55f, 0f));
        Solid("Leaves", root, leaf, ShopPalette.Mint, new Vector3(0.1f, 0.72f, 0.04f));
        Solid("Leaves", root, leaf, ShopPalette.Mint, new Vector3(-0.1f, 0.66f, -0.06f));
    }

    private static void Bush(Transform parent, Vector3 at)
    {
        var root = Node("Hedge", parent, at).transform;
        // The centre is lower than the radius, so the ball sinks 0.12 into the ground and looks
        // rooted. The flowers sit near its surface on the street side.
        Solid("Bush", root, Primitives.Sphere(0.42f, 12, 8), ShopPalette.Hedge, new Vector3(0f, 0.3f, 0f));
        Solid("Flower", root, Primitives.Sphere(0.08f, 6, 4), ShopPalette.Pink, new Vector3(0.18f, 0.62f, -0.2f));
        Solid("Flower", root, Primitives.Sphere(0.08f, 6, 4), ShopPalette.Vanilla, new Vector3(-0.2f, 0.55f, -0.22f));
    }

    private static void Tree(Transform parent, Vector3 at)
    {
        var root = Node("Tree", parent, at).transform;
        Solid("Trunk", root, Primitives.Cylinder(0.14f, 1.2f, 8), ShopPalette.Waffle, new Vector3(0f, 0.6f, 0f));
        // The crown reaches down to 0.9 and so hides the top 0.3 of the trunk.
        Solid("Crown", root, Primitives.Sphere(0.85f, 14, 10), ShopPalette.Hedge, new Vector3(0f, 1.75f, 0f));
        Solid("CrownTop", root, Primitives.Sphere(0.55f, 12, 8), ShopPalette.Mint, new Vector3(0.2f, 2.35f, -0.15f));
    }

    private static void Bench(Transform parent, Vector3 at)
    {
        var root = Node("Bench", parent, at).transform;
        Deco("BenchSeat", root, new Vector3(1.4f, 0.1f, 0.45f), ShopPalette.Wood, new Vector3(0f, 0.42f, 0f), 0.04f);
        // The back is on the +z side, so whoever sits here faces the street.
        Deco("BenchBack", root, new Vector3(1.4f, 0.36f, 0.08f), ShopPalette.Sky, new Vector3(0f, 0.7f, 0.2f), 0.04f);
        Deco("BenchLeg", root, new Vector3(0.08f, 0.38f, 0.4f), ShopPalette.Lavender, new Vector3(-0.6f, 0.19f, 0f), 0.02f);
        Deco("BenchLeg", root, new Vector3(0.08f, 0.38f, 0.4f), ShopPalette.Lavender, new Vector3(0.6f, 0.19f, 0f), 0.02f);
    }

    /// <summary>A big cone with two scoops by the entrance, the shop's landmark outside.</summary>
    private static void GiantCone(Transform parent, Vector3 at)
    {
        var root = Node("GiantCone", parent, at).transform;
        Solid("Plinth", root, Primitives.Cylinder(0.5f, 0.3f, 16), ShopPalette.Lavender, new Vector3(0f, 0.15f, 0f));
        // A cone's origin is at its base, so turning it over at 1.5 puts the tip at 0.3, exactly
        // on top of the plinth.
        Solid("Cone", root, Primitives.Cone(0.42f, 1.2f, 16), ShopPalette.Waffle, new Vector3(0f, 1.5f, 0f), new Vector3(180f, 0f, 0f));
        Solid("Scoop", root, Primitives.Sphere(0.46f, 16, 10), ShopPalette.Pink, new Vector3(0f, 1.75f, 0f));
        Solid("Scoop", root, Primitives.Sphere(0.38f, 16, 10), ShopPalette.Mint, new Vector3(0f, 2.3f, 0f));
        Solid("Cherry", root, Primitives.Sphere(0.12f, 10, 6), ShopPalette.WallTrim, new Vector3(0.05f, 2.72f, 0f));
    }

    private static void Lamp(Transform parent, Vector3 at)
    {
        var root = Node("Lamp", parent, at).transform;
        Solid("LampPost", root, Primitives.Cylinder(0.06f, 2.2f, 8), ShopPalette.Lavender, new Vector3(0f, 1.1f, 0f));
        Solid("LampFoot", root, Primitives.Cylinder(0.16f, 0.12f, 12), ShopPalette.Lavender, new Vector3(0f, 0.06f, 0f));
        // The globe's underside is at 2.08, below the post's top at 2.2, so no gap shows.
        Solid("LampGlobe", root, Primitives.Sphere(0.22f, 12, 8), ShopPalette.Butter, new Vector3(0f, 2.3f, 0f));
    }

    /// <summary>
    /// Lays a ready-made plane centred on a point, which lets repeated pieces pass the same mesh,
    /// where Plate makes its own from edges. Yaw is in degrees.
    /// </summary>
    private static void Flat(string name, Transform parent, Mesh plane, Color color, Vector3 at, float yaw)
    {
        var go = Solid(name, parent, plane, color, at, new Vector3(0f, yaw, 0f));
        go.GetComponent<MeshRenderer>()!.castShadows = false;
    }
}
