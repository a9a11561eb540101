/*
 * Assembles characters as a tree of bones with primitive meshes hung on them. BuildPlayer makes
 * the physics object and calls BuildModels, which runs BuildModel once for each of the two bodies
 * and hangs both, plus a stack point, under the character. BuildModel lets a body builder fill a
 * shared bone array and set up the poser, then adds the animator, the hand targets and two trays
 * that number their slots into one array. Body builders must run before the poser's rest pose is
 * captured. Part names are more than labels: the shirt lookup and the shadow setting both go by
 * them. Meshes and materials come from per-thread caches, so characters built on one thread share
 * them.
 */
namespace Creamery.Game;

/// <summary>
/// Builds the two character models out of low-poly primitives, and the player object. Model 0 is the detailed one
/// (head with a face, hair or hat, torso, sleeves and hands, legs and shoes, an apron for staff); model 1 is a
/// stick-man with a round head and line limbs. Both stand on the origin facing +Z, carry bones that
/// <see cref="CharacterPoser"/> poses, a first tray with four slots in front at chest height and a second, wider
/// tray with eight more above and beyond it, both hidden until loading shows them. Customers and workers build their
/// templates with <see cref="BuildModels"/> and a <see cref="CharacterSkin"/> of their own.
/// </summary>
public static class CharacterContent
{
    /// <summary>The animation states and parameters every character uses, shared by all animators.</summary>
    public static readonly AnimatorController Controller = BuildController();

    public const int DetailedModel = 0;
    public const int StickManModel = 1;

    /// <summary>Slots of the first tray; the rest lie on the second.</summary>
    public const int FirstTraySlots = 4;
    /// <summary>
    /// BuildModel sizes the slot array as 4 + 8 = 12 and lays the trays out as 2 x 2 and 4 x 2.
    /// Change a count and its grid together: a larger grid overwrites slots or runs past the array,
    /// a smaller one leaves null entries.
    /// </summary>
    public const int SecondTraySlots = 8;

    /// <summary>Where carried ice creams sit, relative to the character's feet (the pile's base in stack mode).</summary>
    public static readonly Vector3 StackPointPosition = new(0f, 0.98f, 0.38f);

    /// <summary>
    /// Sits 0.06 below StackPointPosition at the same depth, so a stacked pile and a tray load
    /// start at nearly the same place in front of the chest.
    /// </summary>
    private static readonly Vector3 FirstTrayPosition = new(0f, 0.92f, 0.38f);
    /// <summary>
    /// 0.32 above and 0.12 further forward than the first tray, which leaves that height for
    /// whatever stands on the lower slots.
    /// </summary>
    private static readonly Vector3 SecondTrayPosition = new(0f, 1.24f, 0.50f);
    /// <summary>
    /// Distance between slot centres in both directions. Tray boards are sized from it, but the
    /// hand targets in BuildModel are fixed numbers that match the present widths and need
    /// adjusting if this changes.
    /// </summary>
    private const float SlotSpacing = 0.17f;

    private static readonly Color EyeColor = new(0.16f, 0.12f, 0.16f);
    private static readonly Color CheekColor = new(1.00f, 0.62f, 0.66f);
    private static readonly Color White = new(1.00f, 1.00f, 1.00f);
    private static readonly Color TrayColor = new(0.97f, 0.66f, 0.72f);
    private static readonly Color TrayRimColor = new(1.00f, 0.86f, 0.88f);
    private static readonly Color LensColor = new(0.12f, 0.12f, 0.16f);
    private static readonly Color CapeColor = new(0.86f, 0.26f, 0.36f);
    private static readonly Color GemRed = new(0.95f, 0.30f, 0.40f);
    private static readonly Color GemBlue = new(0.35f, 0.65f, 1.00f);

    /// <summary>
    /// A thread-static field starts out null on each thread, and an initialiser here would run for
    /// one thread alone. Cached therefore creates the dictionary on first use, and no lock is
    /// needed because threads do not share it.
    /// </summary>
    [ThreadStatic] private static Dictionary<string, Mesh>? s_meshes;
    /// <summary>
    /// Keyed by colour, so parts of equal colour receive the same Material object. Recolouring one
    /// taken from here would affect the other parts that use it.
    /// </summary>
    [ThreadStatic] private static Dictionary<Color, Material>? s_materials;

    // ---- the player ----

    /// <summary>
    /// The player: a physics capsule (no friction, upright) with the controller, its ground-ray node, the player
    /// upgrades and both models. The object is tagged "Player".
    /// </summary>
    public static PlayerController BuildPlayer(Transform? parent, Vector3 position, CharacterSkin? skin = null) =>
        BuildPlayer(parent, position, 0f, skin);

    /// <summary>The player, turned <paramref name="yaw"/> degrees about the vertical axis.</summary>
    public static PlayerController BuildPlayer(Transform? parent, Vector3 position, float yaw, CharacterSkin? skin = null)
    {
        var go = new GameObject("Player") { tag = "Player" };
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);

        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.freezeRotation = true;
        rb.useGravity = true;

        // The centre lies at half the height, 0.75 of 1.5, so the capsule's lower end is at the
        // object's origin, the level on which the models' feet stand.
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.5f;
        capsule.center = new Vector3(0f, 0.75f, 0f);
        capsule.friction = 0f;

        var ray = SceneBuild.Node("RaycastPoint", go.transform, new Vector3(0f, 0.3f, 0f));

        var player = go.AddComponent<PlayerController>();
        // labels and bubbles are drawn clear of the player's body
        var keepOut = go.AddComponent<LabelKeepOut>();
        // The offset below is half of the 1.9 height, so the reserved area runs from the feet at 0
        // up to 1.9, above the top of the head.
        keepOut.worldSize = new Vector2(0.9f, 1.9f);
        keepOut.worldOffset = new Vector3(0f, 0.95f, 0f);
        player.rb = rb;
        player.raycastPoint = ray.transform;
        player.movementSpeed = 5f;
        // quick enough that reversing on the keys turns about nearly on the spot
        player.rotationSpeed = 30f;
        player.gravityInAir = 10f;
        // Load may give null, in which case a one-level upgrade with a fixed value takes its place
        // and the player still has data to read: 4 for capacity, 0.6 for speed.
        player.capacityUpgradeData = UpgradeSO.Load("Player_Capacity") ?? Fallback(4f);
        player.speedUpgradeData = UpgradeSO.Load("Player_FillSpeed") ?? Fallback(0.6f);
        // Needs the PlayerController added above, since it writes the model records, animator,
        // trays and stack point into that component. A null skin becomes the standard player look.
        BuildModels(player, skin ?? CharacterSkin.Player());
        return player;
    }

    /// <summary>
    /// Holds a single entry, so index 0 is the one valid level in info.
    /// </summary>
    private static UpgradeSO Fallback(float value) => new() { info = new[] { new UpgradeData { value = value } } };

    /// <summary>
    /// Builds both models under a character with one skin, its stack point, and wires the model records. The
    /// detailed model's parts are also set as the authored defaults, so the carried-stack fields are never empty
    /// before the character picks its model.
    /// </summary>
    public static void BuildModels(CharacterBase character, CharacterSkin skin)
    {
        var root = character.transform;
        character.detailedManData = BuildModel(DetailedModel, root, skin);
        character.stickManData = BuildModel(StickManModel, root, skin);
        // Both models are built active and this one is then hidden, so the detailed model is the
        // one on view until something switches them.
        character.stickManData.model.SetActive(false);

        // Hangs from the character and not from either model, so it stays active and in place
        // whichever model is shown.
        var stack = SceneBuild.Node("StackPoint", root, StackPointPosition);
        character.stackPoint = stack.transform;

        var d = character.detailedManData;
        character.animator = d.animator;
        character.ikController = d.ikController;
        character.tray = d.tray_1;
        character.tray_2 = d.tray_2;
        character.trayPoints = d.trayPoints;
    }

    /// <summary>
    /// The renderers of both models that wear the shirt colour (the detailed torso and sleeves, the stick-man's
    /// lines), for characters that take a random skin material per clone.
    /// </summary>
    public static MeshRenderer[] ShirtRenderers(CharacterBase character)
    {
        var list = new List<MeshRenderer>();
        // The true argument includes inactive objects. Without it the hidden stick-man would be
        // missed and would keep its old colour once shown.
        foreach (var r in character.GetComponentsInChildren<MeshRenderer>(true))
            if (Array.IndexOf(ShirtParts, r.gameObject.name) >= 0) list.Add(r);
        return list.ToArray();
    }

    /// <summary>Pastel shirt materials to choose from; VIP ones lean towards their purple and gold.</summary>
    public static Material[] ShirtMaterials(bool vip)
    {
        // Makes a fresh set on each call, one material per shirt colour and outside the MaterialOf
        // cache. Recolouring these leaves cached parts alone, but a caller that wants to share
        // them must hold on to the array.
        var colours = CharacterSkin.ShirtColours;
        var mats = new Material[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            // VIP colours move 60% of the way to the purple. The first shirt (0.62, 0.88, 0.78)
            // becomes about (0.56, 0.57, 0.74), so the variants stay distinct but read as one
            // family.
            var c = vip ? Color.Lerp(colours[i], new Color(0.52f, 0.36f, 0.72f), 0.6f) : colours[i];
            mats[i] = new Material("Lit") { color = c, name = "Shirt" };
        }
        return mats;
    }

    /// <summary>
    /// Compared by exact, case-sensitive name: the stick-man's "ForeArm" matches, while the
    /// detailed model's bare-skinned "Forearm" does not. Renaming a part in a body builder changes
    /// what ShirtRenderers returns.
    /// </summary>
    private static readonly string[] ShirtParts = { "Torso", "Sleeve", "Body", "UpperArm", "ForeArm", "Thigh", "Shin", "Joint", "Hand_Line" };

    /// <summary>One character model (0 detailed, any other index the stick-man) under <paramref name="parent"/>.</summary>
    public static PlayerModelData BuildModel(int index, Transform parent, CharacterSkin skin)
    {
        bool detailed = index == DetailedModel;
        var model = new GameObject(detailed ? "DetailedModel" : "StickManModel");
        model.transform.SetParent(parent, false);

        // Hips, chest and head plus six bones on each side make 15. Both body builders fill the
        // whole array through Bone, which indexes it by the CharacterBone value, so a value above
        // 14 would throw.
        var bones = new Transform[15];
        var poser = model.AddComponent<CharacterPoser>();
        if (detailed) BuildDetailedBody(model.transform, skin, bones, poser);
        else BuildStickManBody(model.transform, skin, bones, poser);
        poser.bones = bones;
        // Derived from the skin's colours instead of a random number, so the same skin blinks at
        // the same rate while different skins drift apart. The result lies between 2.8 and 4.4.
        // For the player's skin the sum is 3.905 + 0.99 + 4.218 = 9.113, its fraction 0.113, and
        // the interval about 2.98.
        poser.blinkInterval = 2.8f + 1.6f * Fraction(skin.shirt.r * 7.1f + skin.hair.g * 3.3f + skin.skin.b * 5.7f + index);
        // Must stay after the body builder and the bones assignment: by now the bones stand in
        // their built positions, and the eyes and arm lengths are set.
        poser.CaptureRestPose();

        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller;

        var ik = model.AddComponent<CharacterIK>();
        ik.ikActive = true;

        var data = new PlayerModelData { model = model, animator = animator, ikController = ik };
        // One array serves both trays: the first writes indices 0 to 3, the second starts at
        // FirstTraySlots and writes 4 to 11. Code that walks trayPoints in order therefore fills
        // the lower tray before the upper.
        var slots = new IceCreamPoints[FirstTraySlots + SecondTraySlots];
        data.tray_1 = BuildTray("Tray_1", model.transform, FirstTrayPosition, 2, 2, slots, 0);
        data.tray_2 = BuildTray("Tray_2", model.transform, SecondTrayPosition, 4, 2, slots, FirstTraySlots);
        data.trayPoints = slots;

        // The tray targets are children of the trays and move with them. The right one is at the
        // first tray's rim, half of 0.40 + 0.02, and the left one at the edge of the second tray's
        // 0.74 board. The two cone targets hang from the model instead, 0.09 to either side of the
        // stack point, so they do not depend on a tray.
        ik.holdPos_Right = Node("HoldPos_Right", data.tray_1.transform, new Vector3(0.21f, 0f, -0.03f));
        ik.holdPos_Left = Node("HoldPos_Left", data.tray_2.transform, new Vector3(-0.37f, 0f, -0.06f));
        ik.holdPos_Left_Cone = Node("HoldPos_Left_Cone", model.transform, StackPointPosition + new Vector3(-0.09f, 0.02f, -0.04f));
        ik.holdPos_Right_Cone = Node("HoldPos_Right_Cone", model.transform, StackPointPosition + new Vector3(0.09f, 0.02f, -0.04f));
        return data;
    }

    // ---- the two bodies ----

    private static void BuildDetailedBody(Transform model, CharacterSkin skin, Transform[] bones, CharacterPoser poser)
    {
        // Leg heights add up to put the sole on the ground: 0.74 - 0.04 - 0.34 - 0.30 leaves the
        // foot bone at 0.06, the shoe's centre is 0.015 lower, and half its 0.09 height reaches 0.
        // Changing one of these offsets means adjusting another, or the feet float or sink.
        var hips = Bone(bones, CharacterBone.Hips, model, new Vector3(0f, 0.74f, 0f));
        Part("Pelvis", hips, RoundedBox(0.34f, 0.18f, 0.23f, 0.07f), skin.pants, new Vector3(0f, 0.01f, 0f));

        for (int s = -1; s <= 1; s += 2)
        {
            // The models face +Z, so the left side is at negative X. The sign s mirrors the
            // sideways offsets while everything else is the same for both sides.
            bool left = s < 0;
            var thigh = Bone(bones, left ? CharacterBone.ThighL : CharacterBone.ThighR, hips, new Vector3(0.095f * s, -0.04f, 0f));
            // The 0.38 capsule is longer than the 0.34 from hip to knee, and the shin starts a
            // little above its own joint. The overlap keeps a gap from opening when the knee
            // bends; the arms are built the same way.
            Part("Thigh", thigh, Capsule(0.072f, 0.38f), skin.pants, new Vector3(0f, -0.16f, 0f));
            var shin = Bone(bones, left ? CharacterBone.ShinL : CharacterBone.ShinR, thigh, new Vector3(0f, -0.34f, 0f));
            Part("Shin", shin, Capsule(0.062f, 0.34f), skin.pants, new Vector3(0f, -0.14f, 0f));
            var foot = Bone(bones, left ? CharacterBone.FootL : CharacterBone.FootR, shin, new Vector3(0f, -0.30f, 0f));
            Part("Shoe", foot, RoundedBox(0.135f, 0.09f, 0.23f, 0.04f), skin.shoes, new Vector3(0f, -0.015f, 0.04f));
        }

        // Arms, head, apron and cape are all parented here, directly or through other bones, so
        // turning this bone carries the whole upper body and leaves the legs alone.
        var chest = Bone(bones, CharacterBone.Chest, hips, new Vector3(0f, 0.06f, 0f));
        Part("Torso", chest, RoundedBox(0.40f, 0.44f, 0.27f, 0.10f), skin.shirt, new Vector3(0f, 0.22f, 0f));
        Part("Neck", chest, Cylinder(), skin.skin, new Vector3(0f, 0.46f, 0f), new Vector3(0.11f, 0.04f, 0.11f));
        if (skin.apron)
        {
            // The torso's front face is at z 0.135. The apron reaches to 0.155 and the pocket to
            // 0.17, so each layer shows in front of the one below. The tie is 0.02 wider and
            // deeper than the torso and so shows all the way round it.
            Part("Apron", chest, RoundedBox(0.34f, 0.40f, 0.03f, 0.012f), skin.accent, new Vector3(0f, 0.12f, 0.14f));
            Part("ApronPocket", chest, RoundedBox(0.16f, 0.07f, 0.02f, 0.008f), Tint(skin.accent, 0.9f), new Vector3(0f, 0.05f, 0.16f));
            Part("ApronTie", chest, RoundedBox(0.42f, 0.03f, 0.29f, 0.012f), skin.accent, new Vector3(0f, 0.06f, 0f));
        }
        // These pieces take CapeColor and Gold directly, so changing the skin's accent colour does
        // not recolour them.
        if (skin.vip)
        {
            Part("Cape", chest, RoundedBox(0.42f, 0.66f, 0.025f, 0.012f), CapeColor, new Vector3(0f, 0.12f, -0.15f), Vector3.One, new Vector3(-7f, 0f, 0f));
            Part("CapeHem", chest, RoundedBox(0.44f, 0.035f, 0.03f, 0.012f), CharacterSkin.Gold, new Vector3(0f, -0.2f, -0.19f), Vector3.One, new Vector3(-7f, 0f, 0f));
            Part("CapeCollar", chest, Torus(), CharacterSkin.Gold, new Vector3(0f, 0.44f, 0f), new Vector3(0.34f, 0.2f, 0.3f));
            Part("BowTieL", chest, Cone(), CharacterSkin.Gold, new Vector3(-0.035f, 0.41f, 0.14f), new Vector3(0.07f, 0.06f, 0.04f), new Vector3(0f, 0f, 90f));
            Part("BowTieR", chest, Cone(), CharacterSkin.Gold, new Vector3(0.035f, 0.41f, 0.14f), new Vector3(0.07f, 0.06f, 0.04f), new Vector3(0f, 0f, -90f));
            for (int i = 0; i < 3; i++)
                Part("Button", chest, Sphere(), CharacterSkin.Gold, new Vector3(0f, 0.32f - 0.09f * i, 0.14f), new Vector3(0.035f));
        }

        for (int s = -1; s <= 1; s += 2)
        {
            bool left = s < 0;
            // The shoulder is 0.245 out and the sleeve 0.068 in radius, so its inner side, at
            // 0.177, is sunk into the torso's 0.20 half width and no gap shows.
            var upper = Bone(bones, left ? CharacterBone.UpperArmL : CharacterBone.UpperArmR, chest, new Vector3(0.245f * s, 0.38f, 0f));
            Part("Sleeve", upper, Capsule(0.068f, 0.28f), skin.shirt, new Vector3(0f, -0.11f, 0f));
            var fore = Bone(bones, left ? CharacterBone.ForeArmL : CharacterBone.ForeArmR, upper, new Vector3(0f, -0.26f, 0f));
            Part("Forearm", fore, Capsule(0.055f, 0.26f), skin.skin, new Vector3(0f, -0.10f, 0f));
            var hand = Bone(bones, left ? CharacterBone.HandL : CharacterBone.HandR, fore, new Vector3(0f, -0.24f, 0f));
            Part("Hand", hand, Sphere(), skin.skin, new Vector3(0f, -0.035f, 0f), new Vector3(0.12f, 0.13f, 0.11f));
        }

        var head = Bone(bones, CharacterBone.Head, chest, new Vector3(0f, 0.48f, 0f));
        BuildHead(head, skin, 0.42f, detailed: true, poser);

        // These two repeat the elbow and wrist offsets used above, 0.26 and 0.24. Move a joint and
        // its length must follow, or the poser works with an arm that differs from the one built.
        poser.upperArmLength = 0.26f;
        poser.foreArmLength = 0.24f;
        poser.swing = 1f;
        poser.strideLength = 1.25f;
    }

    private static void BuildStickManBody(Transform model, CharacterSkin skin, Transform[] bones, CharacterPoser poser)
    {
        // Limbs and body share one colour, the shirt at 62% brightness. The player's mint (0.55,
        // 0.85, 0.78) becomes about (0.34, 0.53, 0.48). The skin's trouser colour plays no part in
        // this model.
        var line = Tint(skin.shirt, 0.62f);
        const float r = 0.03f;
        var hips = Bone(bones, CharacterBone.Hips, model, new Vector3(0f, 0.74f, 0f));
        // The sphere mesh is 1 across, so the scale is its diameter: 0.072, slightly thicker than
        // the 0.06 lines that meet here, which hides their ends.
        Part("Joint", hips, Sphere(), line, Vector3.Zero, new Vector3(r * 2.4f));

        for (int s = -1; s <= 1; s += 2)
        {
            bool left = s < 0;
            var thigh = Bone(bones, left ? CharacterBone.ThighL : CharacterBone.ThighR, hips, new Vector3(0.04f * s, 0f, 0f));
            Part("Thigh", thigh, Capsule(r, 0.38f), line, new Vector3(0f, -0.17f, 0f));
            var shin = Bone(bones, left ? CharacterBone.ShinL : CharacterBone.ShinR, thigh, new Vector3(0f, -0.35f, 0f));
            Part("Shin", shin, Capsule(r, 0.36f), line, new Vector3(0f, -0.17f, 0f));
            var foot = Bone(bones, left ? CharacterBone.FootL : CharacterBone.FootR, shin, new Vector3(0f, -0.35f, 0f));
            Part("Foot", foot, Sphere(), skin.shoes, new Vector3(0f, 0.005f, 0.04f), new Vector3(0.09f, 0.06f, 0.15f));
        }

        // Shares the hips' position but remains a bone of its own, so this model fills the same 15
        // bones as the detailed one and its upper body can turn apart from the legs.
        var chest = Bone(bones, CharacterBone.Chest, hips, new Vector3(0f, 0f, 0f));
        Part("Body", chest, Capsule(r * 1.15f, 0.50f), line, new Vector3(0f, 0.23f, 0f));
        if (skin.vip)
        {
            Part("Cape", chest, RoundedBox(0.3f, 0.5f, 0.02f, 0.01f), CapeColor, new Vector3(0f, 0.17f, -0.06f), Vector3.One, new Vector3(-10f, 0f, 0f));
            Part("BowTie", chest, Sphere(), CharacterSkin.Gold, new Vector3(0f, 0.42f, 0.04f), new Vector3(0.09f, 0.05f, 0.04f));
        }
        if (skin.apron)
            Part("Apron", chest, RoundedBox(0.20f, 0.26f, 0.02f, 0.01f), skin.accent, new Vector3(0f, 0.12f, 0.05f));

        for (int s = -1; s <= 1; s += 2)
        {
            bool left = s < 0;
            var upper = Bone(bones, left ? CharacterBone.UpperArmL : CharacterBone.UpperArmR, chest, new Vector3(0.08f * s, 0.42f, 0f));
            Part("UpperArm", upper, Capsule(r, 0.30f), line, new Vector3(0f, -0.14f, 0f));
            var fore = Bone(bones, left ? CharacterBone.ForeArmL : CharacterBone.ForeArmR, upper, new Vector3(0f, -0.28f, 0f));
            Part("ForeArm", fore, Capsule(r, 0.29f), line, new Vector3(0f, -0.13f, 0f));
            var hand = Bone(bones, left ? CharacterBone.HandL : CharacterBone.HandR, fore, new Vector3(0f, -0.27f, 0f));
            Part("Hand_Line", hand, Sphere(), line, new Vector3(0f, -0.02f, 0f), new Vector3(0.075f));
        }

        var head = Bone(bones, CharacterBone.Head, chest, new Vector3(0f, 0.47f, 0f));
        BuildHead(head, skin, 0.36f, detailed: false, poser);

        // As in the detailed body, these must equal the elbow and wrist offsets above, here 0.28
        // and 0.27.
        poser.upperArmLength = 0.28f;
        poser.foreArmLength = 0.27f;
        poser.swing = 1.15f;
        poser.strideLength = 1.4f;
    }

    /// <summary>
    /// Head, face, hair and hat, laid out for a head 0.4 across and scaled to <paramref name="size"/>. The head's
    /// centre node keeps every accessory in place when the head bone turns.
    /// </summary>
    private static void BuildHead(Transform headBone, CharacterSkin skin, float size, bool detailed, CharacterPoser poser)
    {
        var eyes = new List<Transform>(4);
        // At size 0.42 the centre is 0.189 above the head bone and the scaled head reaches about
        // 0.205 down, so it dips slightly below the bone and joins the neck. Everything parented
        // to this node is measured for a 0.4 head and scales along: 1.05 here, 0.9 for the
        // stick-man.
        var c = Node("HeadCentre", headBone, new Vector3(0f, size * 0.45f, 0f));
        c.localScale = new Vector3(size / 0.4f);

        Part("Head", c, Sphere(), skin.skin, Vector3.Zero, new Vector3(0.40f, 0.39f, 0.38f));
        for (int s = -1; s <= 1; s += 2)
        {
            eyes.Add(Part("Eye", c, Sphere(), EyeColor, new Vector3(0.075f * s, 0.02f, 0.172f), new Vector3(0.052f, 0.062f, 0.03f)));
            // The 0.012 shift is not multiplied by s, so both glints sit towards the same side, as
            // if from one light. They join the eyes in the list so that the poser handles eye and
            // glint together; otherwise a glint could remain over a closed eye.
            eyes.Add(Part("EyeGlint", c, Sphere(), White, new Vector3(0.075f * s + 0.012f, 0.034f, 0.186f), new Vector3(0.016f)));
            Part("Cheek", c, Sphere(), CheekColor, new Vector3(0.118f * s, -0.045f, 0.155f), new Vector3(0.065f, 0.035f, 0.025f));
            if (detailed) Part("Ear", c, Sphere(), skin.skin, new Vector3(0.198f * s, 0f, 0f), new Vector3(0.05f, 0.08f, 0.06f));
        }
        poser.eyes = eyes.ToArray();
        Part("Mouth", c, Sphere(), EyeColor, new Vector3(0f, -0.06f, 0.182f), new Vector3(0.055f, 0.022f, 0.02f));
        if (detailed) Part("Nose", c, Sphere(), Tint(skin.skin, 0.95f), new Vector3(0f, -0.015f, 0.192f), new Vector3(0.04f, 0.035f, 0.035f));

        // hats cover the crown of the head: their hair is only the fringe and the sides
        bool hatted = skin.hat is HatStyle.Cap or HatStyle.Beanie or HatStyle.ChefHat;
        // A crown does not count as a hat here, so a VIP keeps full hair, bun or spikes beneath
        // it. None leaves the head bare, and Short, like a value outside the enum, takes the
        // default branch.
        switch (skin.hairStyle)
        {
            case HairStyle.None:
                break;
            case HairStyle.Long:
                AddHairCap(c, skin.hair, hatted);
                // Drawn with or without a hat, because it hangs behind the head, mostly below
                // where a hat sits. The scale flattens the capsule to about half its depth.
                Part("HairBack", c, Capsule(0.17f, 0.40f), skin.hair, new Vector3(0f, -0.06f, -0.1f), new Vector3(1.15f, 1f, 0.55f));
                break;
            case HairStyle.Bun:
                AddHairCap(c, skin.hair, hatted);
                // The bun's place at the top of the back of the head is inside the hats, where it
                // would poke through.
                if (!hatted) Part("Bun", c, Sphere(), skin.hair, new Vector3(0f, 0.2f, -0.12f), new Vector3(0.15f));
                break;
            case HairStyle.Spiky:
                AddHairCap(c, skin.hair, hatted);
                if (!hatted)
                    for (int i = 0; i < 5; i++)
                    {
                        // Gives a fan of -50, -25, 0, 25 and 50 degrees. The same rotation turns
                        // the offset on the next line and the cone itself, so each spike points
                        // away from the head along its own direction.
                        float a = -50f + 25f * i;
                        var tip = Quaternion.Euler(-20f, 0f, a).Rotate(new Vector3(0f, 0.17f, 0f));
                        Part("Spike", c, Cone(), skin.hair, tip + new Vector3(0f, 0.03f, -0.03f), new Vector3(0.09f, 0.12f, 0.09f), new Vector3(-20f, 0f, a));
                    }
                break;
            default:
                AddHairCap(c, skin.hair, hatted);
                break;
        }

        switch (skin.hat)
        {
            case HatStyle.Cap:
                // At 0.425 wide it encloses both the 0.40 head and the 0.415 hair sides; a smaller
                // cap would let hair show through. Its top is at 0.08 + 0.165 = 0.245, which is
                // where the button goes.
                Part("Cap", c, Sphere(), skin.hatColor, new Vector3(0f, 0.08f, -0.005f), new Vector3(0.425f, 0.33f, 0.415f));
                Part("CapBrim", c, Cylinder(), Tint(skin.hatColor, 0.9f),
                    new Vector3(0f, 0.1f, 0.17f), new Vector3(0.3f, 0.01f, 0.22f), new Vector3(-8f, 0f, 0f));
                Part("CapButton", c, Sphere(), White, new Vector3(0f, 0.245f, 0f), new Vector3(0.045f));
                break;
            case HatStyle.Beanie:
                Part("Beanie", c, Sphere(), skin.hatColor, new Vector3(0f, 0.07f, 0f), new Vector3(0.43f, 0.36f, 0.43f));
                Part("BeanieBand", c, Torus(), Tint(skin.hatColor, 0.85f), new Vector3(0f, 0.09f, 0f), new Vector3(0.41f, 0.18f, 0.41f));
                Part("Pompom", c, Sphere(), White, new Vector3(0f, 0.26f, 0f), new Vector3(0.1f));
                break;
            case HatStyle.ChefHat:
                // All three pieces are White, whatever the skin's hat colour. The band spans 0.14
                // to 0.24 and the puff starts at 0.20, so they overlap without a seam.
                Part("ChefBand", c, Cylinder(), White, new Vector3(0f, 0.19f, 0f), new Vector3(0.34f, 0.05f, 0.34f));
                Part("ChefPuff", c, Sphere(), White, new Vector3(0f, 0.32f, 0f), new Vector3(0.42f, 0.24f, 0.42f));
                Part("ChefPuffTop", c, Sphere(), White, new Vector3(0f, 0.4f, 0f), new Vector3(0.3f, 0.16f, 0.3f));
                break;
            case HatStyle.Crown:
                BuildCrown(c);
                break;
        }

        if (skin.sunglasses)
        {
            // The quarter turn about X points the disc's flat face forward, which makes the Z
            // scale its height: 0.1 wide, 0.075 high. Its front is at 0.20, just ahead of the eye
            // glints at 0.194, so the eyes are covered.
            for (int s = -1; s <= 1; s += 2)
                Part("Lens", c, Cylinder(), LensColor, new Vector3(0.078f * s, 0.025f, 0.19f), new Vector3(0.1f, 0.01f, 0.075f), new Vector3(90f, 0f, 0f));
            Part("Bridge", c, Cube(), LensColor, new Vector3(0f, 0.04f, 0.198f), new Vector3(0.06f, 0.016f, 0.012f));
            // The yaw brings the front ends inwards: 0.15 - 0.09 x sin 14° is about 0.128, the
            // outer edge of a lens at 0.078 + 0.05. The back ends spread out around the head.
            for (int s = -1; s <= 1; s += 2)
                Part("Temple", c, Cube(), LensColor, new Vector3(0.15f * s, 0.04f, 0.1f), new Vector3(0.012f, 0.014f, 0.18f), new Vector3(0f, -14f * s, 0f));
        }
    }

    private static void AddHairCap(Transform head, Color hair, bool hatted)
    {
        // Under a hat the hair reaches up to 0.03 + 0.15 = 0.18, within the cap and the beanie.
        // Without one it rises to 0.235, past the bare head's 0.195, and gains a fringe.
        if (hatted)
        {
            Part("HairSides", head, Sphere(), hair, new Vector3(0f, 0.03f, -0.03f), new Vector3(0.415f, 0.3f, 0.4f));
            return;
        }
        Part("Hair", head, Sphere(), hair, new Vector3(0f, 0.075f, -0.035f), new Vector3(0.42f, 0.32f, 0.4f));
        Part("Fringe", head, Sphere(), hair, new Vector3(0.04f, 0.125f, 0.11f), new Vector3(0.26f, 0.1f, 0.14f), new Vector3(0f, 0f, -10f));
    }

    /// <summary>A big gold crown with five points and gems, readable from the shop camera.</summary>
    private static void BuildCrown(Transform head)
    {
        var crown = Node("Crown", head, new Vector3(0f, 0.19f, 0f));
        crown.localRotation = Quaternion.Euler(-6f, 0f, 8f);
        // Applies to everything in the crown, so its offsets are in smaller units than the head's:
        // the 0.3 band ends up 0.39 across, close to the head's 0.40 width.
        crown.localScale = new Vector3(1.3f);
        Part("CrownBand", crown, Cylinder(), CharacterSkin.Gold, Vector3.Zero, new Vector3(0.3f, 0.045f, 0.3f));
        for (int i = 0; i < 5; i++)
        {
            // Five points 72 degrees apart. The first, at angle 0, has sine 0 and cosine 1, so it
            // stands at the front, above the red gem.
            float a = i * 72f * Mathf.Deg2Rad;
            var at = new Vector3(MathF.Sin(a) * 0.13f, 0.1f, MathF.Cos(a) * 0.13f);
            Part("CrownPoint", crown, Cone(), CharacterSkin.Gold, at - new Vector3(0f, 0.06f, 0f), new Vector3(0.09f, 0.14f, 0.09f));
            Part("CrownBall", crown, Sphere(), CharacterSkin.Gold, at + new Vector3(0f, 0.09f, 0f), new Vector3(0.035f));
        }
        Part("GemFront", crown, Sphere(), GemRed, new Vector3(0f, 0f, 0.152f), new Vector3(0.05f, 0.05f, 0.02f));
        // The side gems sit at 45 degrees: 0.108 both ways is about 0.153 from the middle, just
        // outside the band's 0.15 radius. The matching yaw lays their thin side flat against the
        // band.
        Part("GemLeft", crown, Sphere(), GemBlue, new Vector3(-0.108f, 0f, 0.108f), new Vector3(0.04f, 0.04f, 0.02f), new Vector3(0f, -45f, 0f));
        Part("GemRight", crown, Sphere(), GemBlue, new Vector3(0.108f, 0f, 0.108f), new Vector3(0.04f, 0.04f, 0.02f), new Vector3(0f, 45f, 0f));
    }

    /// <summary>A tray with a grid of slot nodes on its top; hidden until loading shows it.</summary>
    private static GameObject BuildTray(string name, Transform model, Vector3 position, int columns, int rows, IceCreamPoints[] slots, int first)
    {
        var tray = SceneBuild.Node(name, model, position);
        // Two columns give 0.40 and four give 0.74, and two rows give a depth of 0.38. The added
        // margin keeps the outer slots from lying right at the edge.
        float width = columns * SlotSpacing + 0.06f;
        float depth = rows * SlotSpacing + 0.04f;
        Part("Board", tray.transform, RoundedBox(width, 0.035f, depth, 0.015f), TrayColor, new Vector3(0f, -0.005f, 0f));
        Part("Rim", tray.transform, RoundedBox(width + 0.02f, 0.02f, depth + 0.02f, 0.01f), TrayRimColor, new Vector3(0f, -0.02f, 0f));
        int k = first;
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < columns; col++)
            {
                // Centres the grid on the tray: two columns fall at -0.085 and 0.085, four at
                // -0.255, -0.085, 0.085 and 0.255. Row 0 has the largest Z, so numbering starts at
                // the far left and comes back towards the character.
                float x = (col - (columns - 1) * 0.5f) * SlotSpacing;
                float z = ((rows - 1) * 0.5f - row) * SlotSpacing;
                // The height of 0.015 is just above the board's top at 0.0125. The index runs on
                // across trays, so the second tray's nodes are named Slot_4 to Slot_11.
                slots[k] = new IceCreamPoints(Node($"Slot_{k}", tray.transform, new Vector3(x, 0.015f, z)));
                k++;
            }
        tray.SetActive(false);
        return tray;
    }

    // ---- the animator ----

    private static AnimatorController BuildController()
    {
        // Runs from the class's first static field initialiser, when the colours, part names and
        // other static readonly fields below are still unset. Nothing here may read them;
        // constants and other classes' members are fine.
        var c = new AnimatorController { name = "Character" };
        c.AddParameter("Moving", AnimatorControllerParameterType.Bool);
        c.AddParameter("Digging", AnimatorControllerParameterType.Bool);
        c.AddParameter(CharacterIK.HandWeight, AnimatorControllerParameterType.Float);
        c.AddParameter("IdleBlend", AnimatorControllerParameterType.Float);
        c.AddParameter("RunBlend", AnimatorControllerParameterType.Float);
        c.AddParameter("Thank", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Sad", AnimatorControllerParameterType.Trigger);

        c.AddState(CharacterPoser.IdleState, 2.4f);
        c.AddState(CharacterPoser.WalkState, 0.62f);
        c.AddState(CharacterPoser.DigState, 0.9f);
        c.AddState(CharacterPoser.ThankState, 1.1f, loop: false);
        c.AddState(CharacterPoser.SadState, 3.0f, loop: false);
        c.defaultState = CharacterPoser.IdleState;

        // No named state leads to Thank or Sad, so these transitions with a null source, set off
        // by their triggers, are the one way in.
        c.AddTransition(null, CharacterPoser.ThankState, 0.12f).When(AnimatorConditionMode.If, "Thank");
        c.AddTransition(null, CharacterPoser.SadState, 0.2f).When(AnimatorConditionMode.If, "Sad");
        // Walk and Dig are joined through Idle alone: a walking character has to stop moving
        // before it can dig, and a digging one must finish before it walks.
        c.AddTransition(CharacterPoser.IdleState, CharacterPoser.WalkState, 0.12f).When(AnimatorConditionMode.If, "Moving");
        c.AddTransition(CharacterPoser.WalkState, CharacterPoser.IdleState, 0.18f).When(AnimatorConditionMode.IfNot, "Moving");
        c.AddTransition(CharacterPoser.IdleState, CharacterPoser.DigState, 0.15f).When(AnimatorConditionMode.If, "Digging");
        c.AddTransition(CharacterPoser.DigState, CharacterPoser.IdleState, 0.15f).When(AnimatorConditionMode.IfNot, "Digging");
        // Neither this nor the Sad transition has a condition. They rely on exit time to return to
        // Idle, and as both states do not loop, removing them would leave the character stuck
        // there.
        c.AddTransition(CharacterPoser.ThankState, CharacterPoser.IdleState, 0.2f).hasExitTime = true;
        c.AddTransition(CharacterPoser.SadState, CharacterPoser.IdleState, 0.3f).hasExitTime = true;
        return c;
    }

    // ---- parts ----

    private static Transform Bone(Transform[] bones, CharacterBone bone, Transform parent, Vector3 localPosition)
    {
        // The node takes its name from the enum value, and the array slot from that value's
        // number. Using the same bone twice would silently replace the first entry.
        var t = Node(bone.ToString(), parent, localPosition);
        bones[(int)bone] = t;
        return t;
    }

    private static Transform Node(string name, Transform parent, Vector3 localPosition) =>
        SceneBuild.Node(name, parent, localPosition).transform;

    private static Transform Part(string name, Transform parent, Mesh mesh, Color color, Vector3 localPosition) =>
        Part(name, parent, mesh, color, localPosition, Vector3.One, Vector3.Zero);

    private static Transform Part(string name, Transform parent, Mesh mesh, Color color, Vector3 localPosition, Vector3 scale) =>
        Part(name, parent, mesh, color, localPosition, scale, Vector3.Zero);

    private static Transform Part(string name, Transform parent, Mesh mesh, Color color, Vector3 localPosition, Vector3 scale, Vector3 euler)
    {
        var go = SceneBuild.Solid(name, parent, mesh, MaterialOf(color), localPosition, euler);
        go.transform.localScale = scale;
        // Shadows are decided by name, so a new or renamed part casts none until its name is in
        // ShadowParts.
        go.GetComponent<MeshRenderer>()!.castShadows = ShadowParts.Contains(name);
        return go.transform;
    }

    // the body and the feet give one soft blob under a character; every other part would only darken it further
    private static readonly HashSet<string> ShadowParts = new() { "Torso", "Pelvis", "Joint", "Shoe", "Foot" };

    /// <summary>
    /// Lies from 0 up to 1 for negative input too, because Floor rounds downwards: -0.25 gives
    /// 0.75.
    /// </summary>
    private static float Fraction(float x) => x - MathF.Floor(x);

    /// <summary>
    /// Factors below 1 darken and alpha is kept. Nothing is clamped, so a factor above 1 could push
    /// a channel past 1.
    /// </summary>
    private static Color Tint(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>
    /// Entries are never removed, so the cache grows by one material for each new colour, tints
    /// included. That stays small while skins draw on fixed palettes, but a continuously varying
    /// colour would keep adding to it.
    /// </summary>
    private static Material MaterialOf(Color color)
    {
        var cache = s_materials ??= new Dictionary<Color, Material>();
        if (!cache.TryGetValue(color, out var m))
        {
            m = new Material("Lit") { color = color, name = "Character" };
            cache[color] = m;
        }
        return m;
    }

    /// <summary>
    /// The key must include every value that shapes the mesh, since a hit returns the stored mesh
    /// without running make. Leave one out and the first size built would be handed out for the
    /// others.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> make)
    {
        var cache = s_meshes ??= new Dictionary<string, Mesh>();
        if (!cache.TryGetValue(key, out var m))
        {
            m = make();
            cache[key] = m;
        }
        return m;
    }

    /// <summary>
    /// Sphere, cube, cone and torus are unit-sized, so a part's scale reads as its size. The
    /// cylinder is 2 tall, so its Y scale is half the height: the neck's 0.04 gives 0.08.
    /// </summary>
    private static Mesh Sphere() => Cached("sphere", () => Primitives.Sphere(0.5f, 16, 12));
    private static Mesh Cube() => Cached("cube", () => Primitives.Cube());
    private static Mesh Cylinder() => Cached("cylinder", () => Primitives.Cylinder(0.5f, 2f, 16));
    private static Mesh Cone() => Cached("cone", () => Primitives.Cone(0.5f, 1f, 12));
    private static Mesh Torus() => Cached("torus", () => Primitives.Torus(0.5f, 0.12f, 20, 8));
    /// <summary>
    /// Capsules and rounded boxes carry their real size in the mesh and are mostly left unscaled,
    /// which keeps their rounding even. Equal sizes share a mesh, such as a model's left and right
    /// thighs.
    /// </summary>
    private static Mesh Capsule(float radius, float height) => Cached($"capsule{radius}:{height}", () => Primitives.Capsule(radius, height, 12, 3));
    private static Mesh RoundedBox(float x, float y, float z, float r) => Cached($"box{x}:{y}:{z}:{r}", () => Primitives.RoundedBox(new Vector3(x, y, z), r));
}
