namespace Creamery.Game;

using static ShopLoopBuild;
using static ShopGeometry;
using static Creamery.Platform.SceneBuild;

/// <summary>
/// The cash counter with its register, queue places, two cash stacks, the cashier's place, and the cash bundle
/// template that customers pay with.
/// </summary>
public static class CashCounterContent
{
    /// <summary>
    /// Builds the counter under <paramref name="parent"/>. The queue runs from the counter's front (−Z) outwards; the
    /// player's trigger and the cashier's place are behind it (+Z).
    /// </summary>
    public static CashCounter Build(Transform? parent, int queuePlaces = 6)
    {
        var root = Node("CashCounter", parent, Vector3.Zero);
        var body = Block("Counter", root.transform, new Vector3(2.4f, 1.0f, 0.9f), Lavender, new Vector3(0f, 0.5f, 0f));
        Solid("Top", root.transform, Primitives.RoundedBox(new Vector3(2.5f, 0.08f, 1.0f), 0.03f), Vanilla, new Vector3(0f, 1.04f, 0f));
        // candy stripes on both long faces (no colliders: the counter's own box is the obstacle)
        var stripe = Primitives.RoundedBox(new Vector3(0.22f, 0.72f, 0.03f), 0.01f);
        for (int i = 0; i < 5; i++)
        {
            float x = -1.0f + i * 0.5f;
            Solid("Stripe", root.transform, stripe, Pink, new Vector3(x, 0.5f, 0.46f));
            Solid("Stripe", root.transform, stripe, Pink, new Vector3(x, 0.5f, -0.46f));
        }
        var register = Solid("Register", root.transform, Primitives.RoundedBox(new Vector3(0.5f, 0.35f, 0.4f), 0.06f), Sky, new Vector3(-0.8f, 1.25f, 0.1f));
        Solid("Screen", register.transform, Primitives.RoundedBox(new Vector3(0.4f, 0.22f, 0.05f), 0.02f), Ink, new Vector3(0f, 0.25f, 0.1f));

        var queue = new IceCreamPoints[queuePlaces];
        for (int i = 0; i < queuePlaces; i++)
            queue[i] = new IceCreamPoints { point = Node("Queue" + i, root.transform, new Vector3(0.3f, 0f, -1.2f - i * 1.1f)).transform };

        var stacks = new CashStack[2];
        for (int s = 0; s < 2; s++)
        {
            var stackGo = Node("CashStack" + s, root.transform, new Vector3(0.15f + s * 0.8f, 1.08f, 0f));
            var stack = stackGo.AddComponent<CashStack>();
            stack.yOffset = 0.1f;
            stack.maxStack = 5;
            stack.cashPoints = new CashStack.CashPoints[2];
            for (int r = 0; r < 2; r++)
            {
                stack.cashPoints[r] = new CashStack.CashPoints { points = new CashStack.Points[2] };
                for (int c = 0; c < 2; c++)
                    stack.cashPoints[r].points[c] = new CashStack.Points
                    {
                        position = Node($"Column{r}{c}", stackGo.transform, new Vector3(c * 0.3f - 0.15f, 0.05f, r * 0.3f - 0.15f)).transform,
                    };
            }
            stacks[s] = stack;
        }

        var entry = Node("EntryPoint", root.transform, new Vector3(0f, 0.01f, 1.2f));
        // the mat and its volume reach back to the rail's line: a player who walks along the wall behind the counter
        // stands on the mat, not in a strip beside it that looks like it but serves no one
        Solid("Mat", entry.transform, Primitives.RoundedBox(new Vector3(1.6f, 0.02f, 1.2f), 0.01f), Mint, new Vector3(0f, 0f, 0.1f));
        // without a cashier a striped post closes the counter's end; it stands in line with the counter, so the way
        // onto the mat stays open from both sides
        var locked = Block("LockedCollider", root.transform, new Vector3(0.3f, 1f, 0.6f), Pink, new Vector3(1.45f, 0.5f, 0f));
        Solid("Cap", locked.transform, Primitives.Sphere(0.17f, 10, 6), Vanilla, new Vector3(0f, 0.52f, 0f));
        // with a cashier hired a low rail closes off the space behind the counter at its back; the player still
        // reaches the counter's volume from the sides
        var unlocked = Block("UnlockedCollider", root.transform, new Vector3(3f, 0.6f, 0.2f), Lavender, new Vector3(0f, 0.3f, 2.0f));

        var cc = root.AddComponent<CashCounter>();
        cc.type = InteractionPointType.CashCounter;
        cc.npcDestination = queue[0].point;
        cc.onboardingArrow = Arrow(root.transform, new Vector3(0f, 2.6f, 0f));
        cc.onboardingCamera = Node("OnboardingCamera", root.transform, new Vector3(0f, 7f, -7f)).transform;
        cc.onboardingCamera.localRotation = Quaternion.Euler(45f, 0f, 0f);
        cc.poofFX = Poof(root.transform, new Vector3(0f, 1f, 0f));
        cc.visibilityCollider = body.GetComponent<BoxCollider>();
        cc.questPointerTarget = Node("QuestPointerTarget", root.transform, new Vector3(0f, 1.2f, 0f)).transform;
        InteractionVolume("Trigger", root.transform, new Vector3(1.6f, 1f, 1.3f), new Vector3(0f, 0.5f, 1.35f));
        cc.queuePositions = queue;
        cc.entryPoint = entry;
        cc.lockedCollider = locked;
        cc.unlockedCollider = unlocked;
        cc.cashStacks = stacks;
        cc.defaultCashTarget = Node("DefaultCashTarget", root.transform, new Vector3(0.5f, 1.1f, 0.3f)).transform;
        cc.cashierPosition = Node("CashierPosition", root.transform, new Vector3(-0.6f, 0f, 1.0f), 180f).transform;
        return cc;
    }

    /// <summary>
    /// The cash bundle customers pay with: a note with a band. Its flying-to-the-counter component is switched off:
    /// bundles are moved by their jump and paid out as coins when collected; the component lists them for the
    /// player's collect-all.
    /// </summary>
    public static GameObject BuildCashBundleTemplate()
    {
        var go = GameObject.CreateTemplate("CashBundle");
        Solid("Note", go.transform, Primitives.RoundedBox(new Vector3(0.28f, 0.08f, 0.16f), 0.02f), Cash, Vector3.Zero);
        Solid("Band", go.transform, Primitives.RoundedBox(new Vector3(0.06f, 0.085f, 0.165f), 0.01f), Vanilla, Vector3.Zero);
        go.AddComponent<Move3DObjectTowardsUI>().enabled = false;
        return go;
    }
}
