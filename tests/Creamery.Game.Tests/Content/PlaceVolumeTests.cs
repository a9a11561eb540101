using Creamery.Game;

namespace Creamery.Game.Tests.Content;

/// <summary>The trigger volumes of the authored shop's places, as the player's body meets them.</summary>
public class PlaceVolumeTests
{
    private sealed record Volume(Collider collider, InteractionPoint point, Bounds bounds);

    /// <summary>Every volume tagged "InteractionPoint" in the built shop, shown or not, with the place it belongs to.</summary>
    private static List<Volume> AllVolumes(World world)
    {
        var list = new List<Volume>();
        foreach (var c in world.FindObjectsOfType<BoxCollider>(includeInactive: true))
        {
            if (!c.isTrigger || !c.CompareTag(PlayerController.InteractionPointTag)) continue;
            var point = c.GetComponentInParent<InteractionPoint>(true);
            if (point is null) continue;
            list.Add(new Volume(c, point, c.bounds));
        }
        return list;
    }

    /// <summary>Two volumes that are never shown together: the same place's two states, or an area's pay spot and its own content.</summary>
    private static bool Exclusive(Volume a, Volume b)
    {
        if (a.point == b.point) return true;
        return PaySpotAndContent(a, b) || PaySpotAndContent(b, a);
    }

    private static bool PaySpotAndContent(Volume pay, Volume other) =>
        pay.point is UnlockableArea area && area.unlockedArea is { } content && other.collider.transform.IsChildOf(content.transform);

    [Fact]
    public void NoTwoPlacesCanHoldThePlayerAtOnce()
    {
        using var tw = new TestWorld();
        tw.World.SceneLoader = w => ShopContent.Build(w, default);
        tw.World.LoadScene();
        tw.Step();
        var player = GameManager.Instance.player;
        var body = player.GetComponent<CapsuleCollider>()!;
        // the body's reach on the floor: a volume nearer than this to another touches the player with both
        float reach = body.radius * 2f + 0.05f;

        var volumes = AllVolumes(tw.World);
        Assert.True(volumes.Count >= 12, $"found {volumes.Count} volumes");
        var overlaps = new List<string>();
        for (int i = 0; i < volumes.Count; i++)
        for (int j = i + 1; j < volumes.Count; j++)
        {
            var a = volumes[i];
            var b = volumes[j];
            if (Exclusive(a, b)) continue;
            float gapX = MathF.Max(a.bounds.min.X - b.bounds.max.X, b.bounds.min.X - a.bounds.max.X);
            float gapZ = MathF.Max(a.bounds.min.Z - b.bounds.max.Z, b.bounds.min.Z - a.bounds.max.Z);
            if (gapX < reach && gapZ < reach)
                overlaps.Add($"{a.point.gameObject.name}/{a.collider.gameObject.name} {a.bounds.min}..{a.bounds.max} and " +
                             $"{b.point.gameObject.name}/{b.collider.gameObject.name} {b.bounds.min}..{b.bounds.max} (gap {MathF.Max(gapX, gapZ):F2})");
        }
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    private static TestWorld OpenShop(double money)
    {
        var tw = new TestWorld();
        tw.Store.SetInt(GameManager.KEY_ONBOARDING, 1);
        tw.Store.SetInt(GameManager.KEY_ONBOARDINGZONE, 1);
        tw.World.SceneLoader = w => ShopContent.Build(w, default);
        tw.World.LoadScene();
        tw.Step();
        GameManager.Instance.moneyOwned = money;
        return tw;
    }

    private static bool InsideXZ(Bounds b, Vector3 p) => p.X > b.min.X && p.X < b.max.X && p.Z > b.min.Z && p.Z < b.max.Z;

    /// <summary>Holds the keys straight at the target until the player's feet are in the given volume, then lets go.</summary>
    private static bool WalkInto(TestWorld tw, PlayerController player, Collider volume, float timeout)
    {
        var target = volume.bounds.center;
        return tw.RunUntil(() =>
        {
            var pos = player.transform.position;
            var b = volume.bounds;
            if (pos.X > b.min.X + 0.4f && pos.X < b.max.X - 0.4f && pos.Z > b.min.Z + 0.4f && pos.Z < b.max.Z - 0.4f)
            {
                tw.Input.Release();
                return true;
            }
            var d = target - pos;
            d.Y = 0f;
            d = Vector3.Normalize(d);
            tw.Input.HoldAxes(d.X, d.Z);
            return false;
        }, timeout);
    }

    [Fact]
    public void StandingStillInTheNextTableAfterTheFirstPaysTowardsIt()
    {
        using var tw = OpenShop(100);
        var gm = GameManager.Instance;
        var player = gm.player;
        var first = gm.unlockableAreas[0].sellingPoints[0];
        var second = gm.unlockableAreas[0].sellingPoints[1];
        Assert.False(second.data.isUnlocked);

        // in front of the first table, then straight along the tables into the second one's volume
        player.transform.position = new Vector3(first.transform.position.X, 0f, first.visibilityCollider!.bounds.min.Z + 0.35f);
        tw.RunFor(0.5f);
        Assert.Same(first, player.currentInteractionPoint);
        Assert.True(WalkInto(tw, player, second.visibilityCollider!, 10f), $"stuck at {player.transform.position}");
        tw.RunFor(1.5f);

        Assert.Same(second, player.currentInteractionPoint);
        Assert.True(second.data.isUnlocked, $"paid {second.data.moneyPaid} of {second.data.maxMoneyToUnlock}");
        Assert.Equal(second.data.maxMoneyToUnlock, second.data.moneyPaid);
        Assert.Equal(100 - second.data.maxMoneyToUnlock, gm.moneyOwned);
    }

    [Fact]
    public void EveryLockedTableMarksItsPaySpotOnTheCameraSide()
    {
        using var tw = OpenShop(0);
        var gm = GameManager.Instance;
        int seen = 0;
        foreach (var area in gm.unlockableAreas)
        foreach (var sp in area.sellingPoints)
        {
            if (sp.data.isUnlocked) continue;
            var volume = sp.visibilityCollider!.bounds;
            var table = sp.silhouette.GetComponent<MeshRenderer>()!.bounds;
            var pad = sp.silhouette.transform.Find("PayPad")?.GetComponent<MeshRenderer>();
            Assert.True(pad is not null, $"{sp.transform.parent!.name} has no pad");
            var b = pad.bounds;
            // on the floor, inside the volume, in front of the table as the camera looks at it (−z)
            Assert.True(b.max.Y < 0.1f, $"{sp.transform.parent!.name}: pad top at {b.max.Y}");
            Assert.True(b.min.X >= volume.min.X - 1e-3f && b.max.X <= volume.max.X + 1e-3f && b.min.Z >= volume.min.Z - 1e-3f,
                $"{sp.transform.parent!.name}: pad {b.min}..{b.max} outside the volume {volume.min}..{volume.max}");
            Assert.True(b.max.Z <= table.min.Z + 0.01f, $"{sp.transform.parent!.name}: pad {b.min}..{b.max} not in front of {table.min}");
            // a player standing on the pad's middle is in the volume
            Assert.True(InsideXZ(volume, b.center));
            seen++;
        }
        Assert.Equal(5, seen);
    }

    /// <summary>A solid collider with nothing drawn is a wall the player walks into without seeing it.</summary>
    [Fact]
    public void EverySolidPartOfTheShopIsDrawn()
    {
        using var tw = OpenShop(0);
        var unseen = new List<string>();
        foreach (var c in tw.World.FindObjectsOfType<Collider>(includeInactive: true))
        {
            if (c.isTrigger || c.attachedRigidbody is not null || c.gameObject.name == "Floor") continue;
            bool drawn = false;
            foreach (var r in c.GetComponentsInChildren<MeshRenderer>(true))
                if (r.enabled) drawn = true;
            if (!drawn) unseen.Add($"{c.transform.parent?.name}/{c.gameObject.name} at {c.bounds.center}");
        }
        Assert.True(unseen.Count == 0, string.Join("\n", unseen));
    }

    /// <summary>Two volumes of one locked table hold the player at once: still one payment, and none past the price.</summary>
    [Theory]
    [InlineData(100.0)]
    [InlineData(30.5)]
    public void ATableIsPaidOnceWhateverVolumesThePlayerStandsIn(double money)
    {
        using var tw = OpenShop(money);
        var gm = GameManager.Instance;
        var player = gm.player;
        var table = gm.unlockableAreas[0].sellingPoints[1];
        var volume = (BoxCollider)table.visibilityCollider!;
        var extra = new GameObject("ExtraVolume") { tag = PlayerController.InteractionPointTag };
        extra.transform.SetParent(table.transform, false);
        extra.transform.localPosition = volume.transform.localPosition + new Vector3(0f, 0f, -0.3f);
        var box = extra.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = volume.size;

        player.transform.position = new Vector3(table.transform.position.X, 0f, volume.bounds.min.Z + 0.4f);
        tw.RunFor(2f);

        Assert.True(table.data.isUnlocked);
        Assert.Equal(table.data.maxMoneyToUnlock, table.data.moneyPaid);
        Assert.Equal(money - table.data.maxMoneyToUnlock, gm.moneyOwned, 6);
    }

    /// <summary>Stands the player still on an area's pay spot until it is bought.</summary>
    private static void BuyArea(TestWorld tw, UnlockableArea area)
    {
        var player = GameManager.Instance.player;
        var spot = area.unlockSection!.transform.Find("Trigger")!.GetComponent<Collider>()!.bounds.center;
        player.transform.position = new Vector3(spot.X, 0f, spot.Z);
        Assert.True(tw.RunUntil(() => area.data.isUnlocked, 20f), $"paid {area.data.moneyPaid} of {area.data.maxMoneyToUnlock}");
        // and off again
        player.transform.position = GameManager.Instance.unlockableAreas[0].sellingPoints[0].transform.position + new Vector3(0f, 0f, -3f);
        tw.RunFor(1f);
    }

    private static bool PadShown(UnlockableArea area) =>
        area.unlockSection!.transform.Find("PayPad")!.gameObject.activeInHierarchy && area.unlockSection.transform.localScale.X > 0.01f;

    /// <summary>A bought zone leaves no pay pad behind, at once and after a restart (area 2 has no onboarding view).</summary>
    [Fact]
    public void ABoughtAreaLeavesNoPayPadAlsoAfterARestart()
    {
        using var tw = OpenShop(2000);
        var areas = GameManager.Instance.unlockableAreas;
        Assert.True(PadShown(areas[1]));
        BuyArea(tw, areas[1]);
        Assert.False(PadShown(areas[1]));
        Assert.True(PadShown(areas[2]));
        BuyArea(tw, areas[2]);
        Assert.False(PadShown(areas[2]));

        GameManager.Instance.StoreSaveFile();
        tw.World.LoadScene();
        tw.Step();
        areas = GameManager.Instance.unlockableAreas;
        Assert.True(areas[1].data.isUnlocked && areas[2].data.isUnlocked);
        Assert.False(PadShown(areas[1]));
        Assert.False(PadShown(areas[2]));
    }
}
