/*
 * Plays the day cycle in the authored shop: a new day leaves the shop unmatched, standing in the
 * pantry opens the designer, the bot pours and serves, and the design is stored and shown on the
 * shop's ice creams. The flag doesIceCreamMatch decides what the pantry does: while it is false
 * the pantry opens the designer, and once it is true it loads the player. Stored values are passed
 * to DayCycleShop, which writes them before it builds the scene, and Restart rebuilds the shop
 * over the same store. Waits go through RunUntil with a time limit, so a stalled flow fails its
 * assertion.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class NewDayDesignTests
{
    /// <summary>Plays the new day through: pantry, designer, the bot's pour and serve, back to the shop.</summary>
    private static DesignerAutoplay PlayNewDay(DayCycleShop shop)
    {
        shop.StandInPantry();
        Assert.True(shop.tw.RunUntil(() => shop.DesignerShown, 3f), "the pantry did not open the designer");
        var bot = shop.StartBot();
        Assert.True(shop.tw.RunUntil(() => bot.phase == DesignerAutoplay.Phase.Served && shop.ShopShown, 120f),
            $"the order was not served (phase {bot.phase}, match {shop.gm.iceCreamManager.percentage:F1} %)");
        return bot;
    }

    /// <summary>
    /// Checks that the ice cream draws this very mesh object, with a two-coloured Cream material
    /// for each strand, and that the mesh sits on its own cone at a fitting size.
    /// </summary>
    private static void AssertShowsDesign(IceCream ice, Mesh design, int strands)
    {
        Assert.Same(design, ice.meshFilter!.sharedMesh);
        var materials = ice.meshRenderer!.sharedMaterials.ToArray();
        Assert.Equal(strands, materials.Length);
        Assert.All(materials, m => Assert.Equal("Cream", m.shader));
        Assert.All(materials, m => Assert.True(m.HasColor("_Color1") && m.HasColor("_Color2")));
        // the design sits on this ice cream's cone, at its size, not where and how large it was poured
        var holder = ice.meshFilter.transform;
        // The bounds are in the mesh's own space, so their centre goes through the holder's
        // transform before it is compared with a world position.
        var centre = holder.TransformPoint(design.bounds.center);
        Assert.True(Vector3.Distance(centre, ice.transform.position) < 0.6f, $"design drawn at {centre}, ice cream at {ice.transform.position}");
        // The wider horizontal side, scaled to world units, is set against the width of the
        // default cream: for a default 0.4 wide, the design may measure 0.4 to 0.6.
        float across = MathF.Max(design.bounds.size.X, design.bounds.size.Z) * holder.lossyScale.X;
        float cream = ice.defaultCream!.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size.X * ice.defaultCream.transform.lossyScale.X;
        Assert.InRange(across, cream, cream * 1.5f);
    }

    [Fact]
    public void ANewDaysPantryOpensTheDesignerAndTheServedDesignShowsOnEveryShopIceCreamAndAfterARestart()
    {
        using var shop = new DayCycleShop();
        var gm = shop.gm;
        Assert.True(gm.isDayCycleUnlocked);
        Assert.False(gm.doesIceCreamMatch);
        Assert.Equal(1, gm.currentDay);
        Assert.True(gm.flavorOfTheDaySetup!.activeSelf);
        // With no design stored yet, each shop ice cream has to show its default cream.
        Assert.False(shop.tw.Store.HasKey(IceCreamStorage.KEY_ICE_CREAM_MESH));
        Assert.NotEmpty(shop.ShopIceCreams());
        Assert.All(shop.ShopIceCreams(), ice => Assert.True(ice.defaultCream!.activeSelf));

        shop.StandInPantry();
        Assert.True(shop.tw.RunUntil(() => shop.DesignerShown, 3f));
        // The pantry has opened the designer instead of loading, so the player still carries
        // nothing.
        Assert.Equal(0, gm.player.data.currentCapacity);
        Assert.True(Vector3.Distance(gm.iceCreamManager.camPosition!.position, gm.mainCam.transform.position) < 0.01f);
        Assert.Equal(1, gm.iceCreamManager.level);
        // The day's routine is stopped while the designer is open; the check after serving expects
        // it to run again.
        Assert.Null(gm.dayCycleRoutine);

        var bot = shop.StartBot();
        Assert.True(shop.tw.RunUntil(() => gm.iceCreamManager.matchPanel!.activeSelf, 60f));
        // The buttons come some time after the panel. Waiting for either one lets a poor match
        // fail on the next line with its percentage, rather than here as a plain timeout.
        Assert.True(shop.tw.RunUntil(() => gm.iceCreamManager.nextButton!.activeSelf || gm.iceCreamManager.retryButton!.activeSelf, 6f));
        Assert.True(gm.iceCreamManager.nextButton!.activeSelf, $"match {gm.iceCreamManager.percentage:F1} %");
        Assert.Equal(3, gm.iceCreamManager.stars);
        Assert.All(gm.iceCreamManager.matchStars, s => Assert.True(s.GetChild(1).gameObject.activeSelf));
        Assert.NotNull(gm.iceCreamManager.generatedIcecreamImg!.sprite);

        Assert.True(shop.tw.RunUntil(() => bot.phase == DesignerAutoplay.Phase.Served && shop.ShopShown, 10f));
        Assert.True(gm.doesIceCreamMatch);
        Assert.True(gm.saveFile.doesIceCreamMatch);
        Assert.True(shop.tw.Store.HasKey(IceCreamStorage.KEY_ICE_CREAM_MESH));
        Assert.True(shop.tw.Store.HasKey(IceCreamStorage.KEY_ICE_CREAM_MATERIALS));
        var design = gm.iceCreamMesh!;
        Assert.NotNull(design);
        // A strand is one submesh of the design, so the number of submeshes must equal the number
        // of materials, here and on each ice cream.
        int strands = design.subMeshCount;
        Assert.True(strands >= 1);
        Assert.Equal(strands, gm.iceCreamMaterials!.Count);
        Assert.All(shop.ShopIceCreams(), ice => AssertShowsDesign(ice, design, strands));
        Assert.NotNull(gm.dayCycleRoutine);

        // still standing in the pantry: now that the ice cream matches, it loads
        Assert.True(shop.tw.RunUntil(() => gm.player.data.currentCapacity > 0, 5f));
        Assert.False(gm.iceCreamSceneUI!.activeSelf);
        // the pantry's display grows back to its own size, a small label over the shelf
        Assert.True(gm.pantry.canvas.activeSelf);
        // The world scale includes that of the parents, so a parent left shrunk would fail as
        // well.
        Assert.InRange(gm.pantry.canvas.GetComponentInChildren<Canvas>()!.transform.lossyScale.X, 0.005f, 0.02f);
        Assert.Empty(shop.tw.Errors);

        // Noted before the rebuild, because the design read back is compared by its vertex count,
        // strand count and first colour and not as the same object.
        int vertices = design.vertexCount;
        var colour = gm.iceCreamMaterials[0].GetColor("_Color1");
        shop.Restart();
        var again = shop.gm;
        // A different manager shows that the rebuild took place, so the design checked below was
        // read back and not simply kept.
        Assert.NotSame(gm, again);
        Assert.NotNull(again.iceCreamMesh);
        Assert.Equal(vertices, again.iceCreamMesh!.vertexCount);
        Assert.Equal(strands, again.iceCreamMaterials!.Count);
        Assert.Equal(colour, again.iceCreamMaterials[0].GetColor("_Color1"));
        shop.tw.Step();
        Assert.NotEmpty(shop.ShopIceCreams());
        Assert.All(shop.ShopIceCreams(), ice => AssertShowsDesign(ice, again.iceCreamMesh, strands));
        Assert.True(again.doesIceCreamMatch);
        Assert.Empty(shop.tw.Errors);
    }

    /// <summary>A day asked for (the designer tour does) starts afresh, and its flavour needs a design even if the last one matched.</summary>
    [Fact]
    public void SettingTheDayStartsItAnewAndThePantryOpensItsDesign()
    {
        using var shop = new DayCycleShop();
        var gm = shop.gm;
        // The match flags are set and some time is put on the day first, so that SetDay has
        // something to clear. In a fresh shop the flags are already false and would prove nothing.
        gm.doesIceCreamMatch = true;
        gm.saveFile.doesIceCreamMatch = true;
        gm.saveFile.currentTimeElapsed = 50;

        gm.SetDay(3);
        shop.tw.Step();

        Assert.Equal(3, gm.currentDay);
        Assert.Equal(3, gm.saveFile.currentDay);
        Assert.Equal(0, gm.saveFile.currentTimeElapsed);
        Assert.False(gm.doesIceCreamMatch);
        Assert.False(gm.saveFile.doesIceCreamMatch);
        Assert.Equal("Day 3", gm.currentDayText!.text);
        shop.StandInPantry();
        Assert.True(shop.tw.RunUntil(() => shop.DesignerShown, 3f));
        Assert.True(gm.iceCreamManager.enabled);
    }

    /// <summary>The stored flavours of the design on show are handed to the design controller at start-up.</summary>
    [Fact]
    public void TheStoredFlavoursReachTheDesignController()
    {
        // The two entries differ, so swapped entries or mixed-up fields would fail: color2 is 2
        // only in the first, and color1 is 1 only in the second.
        const string stored = "{\"materialList\":[" +
            "{\"color1\":0,\"color2\":2,\"col1\":{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":1},\"col2\":{\"r\":0,\"g\":0,\"b\":0,\"a\":1}}," +
            "{\"color1\":1,\"color2\":1,\"col1\":{\"r\":0,\"g\":1,\"b\":0,\"a\":1},\"col2\":{\"r\":0,\"g\":1,\"b\":0,\"a\":1}}]}";
        using var shop = new DayCycleShop(s => s.SetString("IceCreamMaterialData", stored));
        var data = shop.gm.iceCreamManager.materialData;
        Assert.Equal(2, data.materialList.Count);
        Assert.Equal(2, data.materialList[0].color2);
        Assert.Equal(1, data.materialList[1].color1);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), data.materialList[0].col1);
    }

    [Fact]
    public void AStoredDesignTextThatIsNotBase64FallsBackToTheDefaultCreamWithOneWarning()
    {
        using var shop = new DayCycleShop(s =>
        {
            // An asterisk is outside the Base64 alphabet, so this text cannot be decoded. The
            // materials beside it are well formed, which leaves the mesh text as the only fault.
            s.SetString(IceCreamStorage.KEY_ICE_CREAM_MESH, "this is not *base64* at all");
            s.SetString(IceCreamStorage.KEY_ICE_CREAM_MATERIALS,
                "{\"materialList\":[{\"color1\":0,\"color2\":0,\"col1\":{\"r\":1,\"g\":0.5,\"b\":0.5,\"a\":1},\"col2\":{\"r\":1,\"g\":0.5,\"b\":0.5,\"a\":1}}]}");
        });
        var gm = shop.gm;
        shop.tw.Step();
        Assert.Null(gm.iceCreamMesh);
        // One warning covers the whole shop, however many ice creams fall back to the default.
        Assert.Single(shop.tw.Warnings);
        Assert.Contains("ice cream", shop.tw.Warnings[0]);
        Assert.NotEmpty(shop.ShopIceCreams());
        Assert.All(shop.ShopIceCreams(), ice =>
        {
            Assert.True(ice.defaultCream!.activeSelf);
            // An ice cream without a mesh filter passes too; what matters is that no mesh is drawn
            // over the default cream.
            Assert.Null(ice.meshFilter?.sharedMesh);
        });
        Assert.Empty(shop.tw.Errors);
    }

    [Fact]
    public void WhileTheDayCycleIsLockedThePantryLoadsAndTheFlavourDisplayStaysHidden()
    {
        // Without the upgrade step the cycle is locked and the match flag starts out true, so the
        // pantry loads the player without asking for a design.
        using var shop = new DayCycleShop(unlocked: false);
        var gm = shop.gm;
        Assert.True(gm.doesIceCreamMatch);
        Assert.False(gm.flavorOfTheDaySetup!.activeSelf);
        Assert.False(gm.currentDaySlider!.gameObject.activeSelf);

        shop.StandInPantry();
        Assert.True(shop.tw.RunUntil(() => gm.player.data.currentCapacity > 0, 5f));
        Assert.False(gm.iceCreamSceneUI!.activeSelf);
    }

    [Fact]
    public void ANewDayRenamesTheFlavourCardPutsTheNewTargetOnTheBoardAndUnmatchesTheShop()
    {
        using var shop = new DayCycleShop();
        var gm = shop.gm;
        shop.tw.Step(2);
        var card = gm.currentDaySlider!.GetComponentInChildren<FlavourOfTheDayCard>()!;
        Assert.Equal("Vanilla", card.names!.text);
        // Held so that the end of the test can show that the next day destroyed this copy and put
        // another in its place.
        var firstCopy = gm.spawnedDailyIceCream;
        Assert.NotNull(firstCopy);
        Assert.Same(gm.dailyIceCream!.transform.GetChild(0), firstCopy!.transform.parent);
        Assert.False(gm.dailyIceCream.defaultCream!.activeSelf);
        Assert.NotNull(gm.iceCreamManager.dayCycleImg!.sprite);

        // Set by hand in place of a served design, so that the new day has a match to take away.
        gm.doesIceCreamMatch = true;
        // A day of two seconds ends within the four seconds allowed below.
        gm.secondsInADay = 2;
        Assert.True(shop.tw.RunUntil(() => gm.currentDay == 2, 4f));
        var poof = gm.iceCreamManager.flavourBoardPoofEffect!;
        Assert.True(shop.tw.RunUntil(() => poof.activeSelf, 0.5f));
        Assert.False(gm.doesIceCreamMatch);
        shop.tw.Step(2);
        // Days count from one and the level list from zero, so day 2 is entry 1.
        var levels = gm.iceCreamManager._levelConfig!.levelData[1];
        var table = gm.iceCreamManager.dispenerScript!._flavorConfig.flavorData;
        var expected = new List<string>();
        // The card names only flavours with a target above zero, in the level's order. With
        // targets 60, 0 and 40 it would join the first and third names; each name is looked up in
        // the table through the level's flavour index.
        for (int k = 0; k < levels.flavorTargets.Length; k++)
            if (levels.flavorTargets[k] > 0) expected.Add(table[levels.flavors[k]].flavorName);
        Assert.Equal(string.Join(" & ", expected), card.names.text);
        Assert.False(Object.IsAlive(firstCopy));
        Assert.NotSame(firstCopy, gm.spawnedDailyIceCream);
        // the burst hides itself so that the next day plays it again
        shop.tw.RunFor(FlavourBoardPoof.Seconds + 0.1f);
        Assert.False(poof.activeSelf);
        Assert.Empty(shop.tw.Errors);
    }

    [Fact]
    public void TheUnlocksCameraPoseFramesThePantryAndTheFlavourBoard()
    {
        using var shop = new DayCycleShop();
        var gm = shop.gm;
        gm.camFollow.enabled = false;
        var cam = gm.mainCam;
        cam.transform.position = gm.pantry.dayCycleCamera!.position;
        cam.transform.rotation = gm.pantry.dayCycleCamera.rotation;
        cam.fieldOfView = gm.defaultFOV;
        var board = gm.flavorOfTheDaySetup!.transform;
        // Four points stand for what has to be in the picture: the board's origin and a spot 1.5
        // above it, and one point towards each side of the pantry, given in local space.
        var points = new[]
        {
            board.TransformPoint(new Vector3(0f, 1.5f, 0f)), board.position,
            gm.pantry.transform.TransformPoint(new Vector3(-1.3f, 1.8f, 0.6f)), gm.pantry.transform.TransformPoint(new Vector3(1.3f, 0f, 0f)),
        };
        foreach (var p in points)
        {
            // Viewport X and Y run from 0 to 1 across the picture and Z is the distance ahead. Z
            // is checked as well because a point behind the camera can still have X and Y in
            // range.
            var v = cam.WorldToViewportPoint(p);
            Assert.True(v.X is > 0f and < 1f && v.Y is > 0f and < 1f && v.Z > 0f, $"{p} is outside the view at {v}");
        }
    }
}
