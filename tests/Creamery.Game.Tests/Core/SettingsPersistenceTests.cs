/*
 * Writes values through one store and reads them back: through a second store on the same
 * directory where a relaunch is played, and through a plain PreferenceStore where only the reading
 * rules count. xUnit creates the class anew for each test case, so cases never share a directory,
 * and Dispose removes it afterwards. The closing class clears progress through a scene reload in a
 * running shop, where the outgoing shop may still be saving.
 */
namespace Creamery.Game.Tests.Core;

/// <summary>Settings and the window's placement kept in the preference store across launches, and progress cleared around them.</summary>
public sealed class SettingsPersistenceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("creamery-settings-").FullName;

    public void Dispose()
    {
        // A file that is still held open must not fail a test whose checks have already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A new instance has only what reached the disk, so a value that was set but not written shows
    /// up as missing.
    /// </summary>
    private FilePreferenceStore Open() => new(_dir, new Log(false));

    [Fact]
    public void SettingsChosenInTheMenuAreThereAtTheNextLaunch()
    {
        using (var tw = new TestWorld(store: log => new FilePreferenceStore(_dir, log)))
        {
            var menu = MenuContent.Build(tw.World, tw.Store);
            menu.Open(MenuPage.Settings);
            menu.StepVolume(menu.musicSlider, -0.1f);
            menu.ToggleFullscreen();
            menu.ToggleFlavourNames();
            tw.RunFor(1.1f); // the store writes within a second of play
        }

        var next = Open();
        // The music volume starts at 0.6 and one step of -0.1 leaves 0.5. The effects volume was
        // not touched and must read as its default.
        Assert.Equal(0.5f, PlayerSettings.MusicVolume(next), 3);
        Assert.Equal(PlayerSettings.DefaultEffectsVolume, PlayerSettings.EffectsVolume(next), 3);
        Assert.True(PlayerSettings.Fullscreen(next));
        Assert.False(PlayerSettings.FlavourNames(next));
    }

    [Fact]
    public void ANewGameDropsProgressAndKeepsSettingsAndWindowKeys()
    {
        var s = Open();
        s.SetString("SaveFile", "{\"currentDay\":3}");
        s.SetString("MoneyOwned", "1500");
        s.SetInt("Onboarding_Basic", 1);
        s.SetString("IceCreamMeshData", "AAAA");
        s.SetFloat(PlayerSettings.MusicVolumeKey, 0.25f);
        s.SetInt(PlayerSettings.FlavourNamesKey, 0);
        s.SetInt("Settings_Mute", 1);
        s.SetInt(WindowPlacement.WidthKey, 1280);
        s.SetInt(WindowPlacement.XKey, 40);
        Assert.True(PlayerSettings.HasProgress(s));

        PlayerSettings.ClearProgress(s);
        // Without this write the store opened below could not see the cleared state.
        s.Save();

        var next = Open();
        foreach (var gone in new[] { "SaveFile", "MoneyOwned", "Onboarding_Basic", "IceCreamMeshData" })
            Assert.False(next.HasKey(gone), gone);
        Assert.False(PlayerSettings.HasProgress(next));
        Assert.Equal(0.25f, next.GetFloat(PlayerSettings.MusicVolumeKey), 3);
        // The fallback is 1, so a lost key would read as 1 and could not pass for the stored 0.
        Assert.Equal(0, next.GetInt(PlayerSettings.FlavourNamesKey, 1));
        Assert.Equal(1, next.GetInt("Settings_Mute"));
        Assert.Equal(1280, next.GetInt(WindowPlacement.WidthKey));
        Assert.Equal(40, next.GetInt(WindowPlacement.XKey));
    }

    /// <summary>
    /// Values outside the range are pulled to its nearest end, 7 to 1 and -3 to 0. NaN has no
    /// nearest end, so it reads as 0.6 instead.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.6f)]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void ADamagedStoredVolumeIsReadAsASafeOne(float stored, float read)
    {
        var s = new PreferenceStore(new Log(false));
        s.SetFloat(PlayerSettings.MusicVolumeKey, stored);
        Assert.Equal(read, PlayerSettings.MusicVolume(s), 3);
    }

    /// <summary>
    /// A window that is off the monitor is moved until 120 pixels remain in view: 1920 - 120 = 1800
    /// at the right, 120 - 1280 = -1160 at the left and 1080 - 120 = 960 at the bottom. At the top
    /// it goes no higher than 0, as -400 shows.
    /// </summary>
    public static TheoryData<int, int, int?, int?, int, int, int, int, int?, int?> Placements => new()
    {
        // stored w, h, x, y | monitor w, h | opened w, h, x, y
        { 1280, 720, 100, 80, 1920, 1080, 1280, 720, 100, 80 },
        { 0, 0, null, null, 1920, 1080, 540, 960, null, null },          // nothing stored: the default
        { 1280, 720, null, null, 1920, 1080, 1280, 720, null, null },    // a size without a place
        { 100, 50, 10, 10, 1920, 1080, 540, 960, null, null },           // too small: damaged, the default
        { 3000, 2000, 10, 10, 1920, 1080, 1920, 1080, 10, 10 },          // larger than the monitor: shrunk to it
        { 1280, 720, 5000, -400, 1920, 1080, 1280, 720, 1800, 0 },       // off the monitor: brought back
        { 1280, 720, -5000, 3000, 1920, 1080, 1280, 720, -1160, 960 },
        { 1280, 720, 5000, 90, 0, 0, 1280, 720, 5000, 90 },              // monitor unknown: kept as stored
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheRememberedWindowOpensOnTheMonitor(int w, int h, int? x, int? y, int mw, int mh, int ow, int oh, int? ox, int? oy)
    {
        var s = new PreferenceStore(new Log(false));
        // A width of 0 or a null position means that the keys are left out, which is different
        // from storing zeros.
        if (w > 0) { s.SetInt(WindowPlacement.WidthKey, w); s.SetInt(WindowPlacement.HeightKey, h); }
        if (x is int px && y is int py) { s.SetInt(WindowPlacement.XKey, px); s.SetInt(WindowPlacement.YKey, py); }

        var p = WindowPlacement.Restore(s, 540, 960, mw, mh);

        Assert.Equal(new WindowPlacement.Placement(ow, oh, ox, oy), p);
    }

    [Fact]
    public void ARememberedPlacementComesBackAndATinyOneIsNotKept()
    {
        var s = new PreferenceStore(new Log(false));
        WindowPlacement.Remember(s, 1600, 900, 12, 34);
        // The small size is refused together with its position, so the place stays 12, 34 and does
        // not become 0, 0.
        WindowPlacement.Remember(s, 40, 30, 0, 0);
        Assert.Equal(new WindowPlacement.Placement(1600, 900, 12, 34), WindowPlacement.Restore(s, 540, 960, 1920, 1080));
    }
}

/// <summary>Resetting progress from the pause menu while the shop runs.</summary>
public class ResetInGameTests
{
    [Fact]
    public void AResetDuringPlayStartsTheShopAfreshEvenThoughTheOldShopSavesAsItGoes()
    {
        using var shop = new AuthoredShop(stored: s =>
        {
            AuthoredShop.AllStepsDone(s);
            s.SetFloat(PlayerSettings.EffectsVolumeKey, 0.35f);
        });
        shop.gm.AddMoneyForTesting(900);
        shop.tw.Step();
        Assert.True(shop.Store.HasKey("MoneyOwned"));

        // The clearing is handed to the reload instead of being run here, because the old shop
        // still saves while it plays and when its manager is destroyed, and could write the old
        // progress back after an earlier clearing.
        shop.world.RequestSceneReload(w => PlayerSettings.ClearProgress(w.Store));
        shop.tw.Step();
        shop.tw.Step();

        Assert.Equal(0, shop.Store.GetInt("Onboarding_Basic"));
        // The old balance was at least 900, so anything below that shows it was not carried over,
        // without fixing what a new shop starts with.
        Assert.True(shop.gm.moneyOwned < 900, $"money {shop.gm.moneyOwned} survived the reset");
        Assert.Equal(0.35f, shop.Store.GetFloat(PlayerSettings.EffectsVolumeKey), 3);
    }
}
