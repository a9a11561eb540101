/*
 * Covers the edges of saving and loading in the authored shop: damaged stored values, the timing
 * of writes and the notice for failing writes. The damage cases take a tree written by a real
 * shop, change one value, store it and start a second shop over it, then check the log and the
 * clamped state. The other two classes run a single shop and watch its store, one counting writes
 * after a payment and the other switching failure on and off.
 */
using System.Text.Json.Nodes;
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

/// <summary>Stored values the shop cannot hold start the game anyway, clamped, with one warning and no exception.</summary>
public class DamagedSaveTests
{
    /// <summary>The tree a returning player's shop writes, with the cashier and three assistants hired.</summary>
    private static string RealTree()
    {
        // The hires and the day are set on the save data and serialised at once, with no frame in
        // between. This shop is disposed on return, before the caller builds the one under test.
        using var shop = new AuthoredShop(AuthoredShop.AllStepsDone);
        shop.gm.saveFile.isCashierUnlocked = true;
        shop.gm.saveFile.unlockedAssistants = 3;
        shop.gm.saveFile.currentDay = 4;
        return RecordJson.ToJson(shop.gm.saveFile);
    }

    /// <summary>
    /// Changes the parsed tree in place, so fields the edit does not touch keep the values the shop
    /// wrote.
    /// </summary>
    private static string Edit(string tree, Action<JsonNode> edit)
    {
        var n = JsonNode.Parse(tree)!;
        edit(n);
        return n.ToJsonString();
    }

    /// <summary>
    /// A null edit keeps the tree, "{}" replaces it whole, and "name=number" sets a top-level
    /// field, except that "stock" and "design" have their own handling in the test. Null money
    /// stands for a valid 500.
    /// </summary>
    public static TheoryData<string, string?, string?> Cases => new()
    {
        // case, save tree edit, money text
        { "assistants", "unlockedAssistants=7", null },
        { "negative assistants", "unlockedAssistants=-2", null },
        { "stock above the limit", "stock=99", null },
        { "day zero", "currentDay=0", null },
        { "day before the first", "currentDay=-5", null },
        { "an empty tree", "{}", null },
        { "negative money", null, "-1000000000" },
        { "absurd money", null, "1E+300" },
        { "a megabyte of money", null, new string('9', 1 << 20) },
        { "a design with 2^24 submeshes", "design=16777216", null },
        { "a design with 2^31-1 submeshes", "design=2147483647", null },
    };

    /// <summary>A stored design whose submesh count is <paramref name="count"/>.</summary>
    private static string Design(uint count)
    {
        var bytes = InputFuzzer.MeshSeeds()[0];
        // Overwrites four bytes from offset 8 and nothing else, so the seed must be at least 12
        // bytes long.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), count);
        return Convert.ToBase64String(bytes);
    }

    [Theory, MemberData(nameof(Cases))]
    public void ADamagedValueStartsTheShopWithOneWarning(string name, string? treeEdit, string? money)
    {
        string tree = RealTree();
        // The prefix "design=" is seven characters long, so the rest of the text is the count:
        // "design=16777216" gives 16777216.
        string? design = treeEdit?.StartsWith("design=", StringComparison.Ordinal) == true ? Design(uint.Parse(treeEdit[7..])) : null;
        // The order of the arms matters: the last one would take a design or stock edit for a
        // top-level field. There "currentDay=-5" splits into the field currentDay and the number
        // −5.
        tree = treeEdit switch
        {
            null => tree,
            _ when design is not null => tree,
            "{}" => "{}",
            "stock=99" => Edit(tree, n => n["allAreas"]![0]!["sellingPoints"]![0]!["currentCapacity"] = 99),
            _ => Edit(tree, n => n[treeEdit.Split('=')[0]] = int.Parse(treeEdit.Split('=')[1])),
        };
        using var shop = new AuthoredShop(s =>
        {
            AuthoredShop.AllStepsDone(s);
            s.SetString("SaveFile", tree);
            s.SetString("MoneyOwned", money ?? "500");
            if (design is not null) s.SetString("IceCreamMeshData", design);
        });
        shop.world.RunFor(3f);
        var log = shop.world.Log;
        Assert.True(log.Count(LogLevel.Error) == 0, name + ": " + string.Join("\n", log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // Exactly one: none would mean the damage was swallowed silently, and several would mean
        // one bad value is reported repeatedly.
        Assert.True(warnings.Count == 1, name + ": " + string.Join("\n", warnings.Select(w => w.Message)));
        Assert.True(warnings[0].Message.Length < 400, name + ": the warning echoes the damage"); // never a megabyte of digits

        var gm = shop.gm;
        Assert.InRange(gm.saveFile.unlockedAssistants, 0, gm.pantry.assistantSpawnPoints.Length);
        Assert.True(gm.saveFile.currentDay >= 1);
        Assert.InRange(gm.moneyOwned, 0, GameManager.MaxMoney);
        foreach (var area in gm.unlockableAreas)
            foreach (var sp in area.sellingPoints)
                Assert.InRange(sp.data.currentCapacity, 0, sp.data.maxCapacity);
        // The seven stored assistants are cut to three, and that many must really stand in the
        // shop, not only in the save data.
        if (treeEdit == "unlockedAssistants=7") Assert.Equal(3, gm.assistants.Count);
        if (money == "-1000000000") Assert.Equal(0, gm.moneyOwned);
    }
}

public class SaveTimingTests
{
    /// <summary>A payment changes the tree and the money in one frame; both are in the store by the next write.</summary>
    [Fact]
    public void APaymentReachesTheStoreWithItsMoneyWithinASecond()
    {
        using var shop = new AuthoredShop(AuthoredShop.AllStepsDone);
        var store = shop.Store;
        // Adds the difference to reach exactly 500, whatever the shop starts with, so the payment
        // of 40 must leave "460" in the store.
        shop.gm.UpdateMoney(500 - shop.gm.moneyOwned);
        // Gives the write caused by this top-up time to happen before the count is taken;
        // otherwise it could be mistaken for the payment's write.
        shop.world.RunFor(1f);
        int writes = store.WriteCount;
        var area = shop.gm.unlockableAreas[1];
        area.data.moneyPaid += 40; // what a pay pad does, frame by frame
        shop.gm.UpdateMoney(-40);
        shop.world.RunFor(store.FlushInterval);
        // One write, not two, shows that tree and money went out together, so a reload cannot find
        // one without the other.
        Assert.Equal(writes + 1, store.WriteCount);
        Assert.Equal("460", store.GetString("MoneyOwned"));
        var tree = RecordJson.FromJson<SavedData>(store.GetString("SaveFile"))!;
        Assert.Equal(area.data.moneyPaid, tree.allAreas[1].areaData.moneyPaid);
    }
}

public class SaveFailureNoticeTests
{
    /// <summary>
    /// Reports failing writes on demand, so the notice can be tested without breaking any real
    /// storage.
    /// </summary>
    private sealed class SwitchableStore(Log log) : PreferenceStore(log)
    {
        public bool failing;
        public override bool WritesFailing => failing;
    }

    [Fact]
    public void TheNoticeShowsWhileWritesFailAndGoesWhenTheyWork()
    {
        SwitchableStore? store = null;
        // The world calls the factory with its own log, and the lambda keeps the created store in
        // a local so the test can switch it later.
        using var tw = new TestWorld(store: log => store = new SwitchableStore(log));
        tw.World.SceneLoader = w => ShopContent.Build(w, default);
        tw.World.LoadScene();
        tw.Step();
        var notice = tw.World.FindObjectOfType<SaveFailureNotice>()!;
        Assert.False(notice.panel.activeInHierarchy);

        store!.failing = true;
        tw.Step();
        Assert.True(notice.panel.activeInHierarchy);
        Assert.Equal(SaveFailureNotice.Message, notice.panel.GetComponentInChildren<Text>()!.text);

        store.failing = false;
        tw.Step();
        Assert.False(notice.panel.activeInHierarchy);
    }
}
