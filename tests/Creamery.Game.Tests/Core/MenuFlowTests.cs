/*
 * Builds the real menu in a headless world and checks the page it shows, the action it reports and
 * the settings it stores. Most tests open a page, step the world and tap elements by name through
 * MenuWorld, which finds the shown element and presses the pointer at its place on screen; the
 * Escape and keyboard tests call the menu's own methods instead. A choice is collected with
 * TakeAction, which hands it out once and then gives None.
 */
namespace Creamery.Game.Tests.Core;

/// <summary>The title, settings and pause pages driven by clicks on their buttons through the interface tree.</summary>
public class MenuFlowTests
{
    private sealed class MenuWorld : IDisposable
    {
        public readonly TestWorld tw;
        public readonly GameMenu menu;

        public MenuWorld(int width = 1280, int height = 720, Action<PreferenceStore>? stored = null)
        {
            tw = new TestWorld();
            tw.World.Input.screenWidth = width;
            tw.World.Input.screenHeight = height;
            // Runs before the menu is built, so that the menu finds these values already in the
            // store.
            stored?.Invoke(tw.Store);
            menu = MenuContent.Build(tw.World, tw.Store);
            tw.Step();
        }

        public PreferenceStore Store => tw.Store;

        /// <summary>The shown element of that name (pages share names such as "SettingsButton"), or null.</summary>
        private GameObject? Shown(string name)
        {
            // Inactive children are searched too and then filtered, so an element of the same name
            // on a hidden page is passed over and the first shown one is taken.
            foreach (var rt in menu.GetComponentsInChildren<RectTransform>(true))
                if (rt.gameObject.name == name && rt.gameObject.activeInHierarchy) return rt.gameObject;
            return null;
        }

        public bool Shows(string name) => Shown(name) is not null;

        /// <summary>A tap (press, then release a frame later) on the middle of a shown element.</summary>
        public void Tap(string name, float along = 0.5f)
        {
            // A missing element fails the test here with the name of the open page, rather than
            // letting the tap do nothing.
            var go = Shown(name) ?? throw new Xunit.Sdk.XunitException($"no {name} shown on page {menu.page}");
            // The layout has to be current before the rectangle is read, since the press lands
            // where that rectangle says.
            Canvas.ForceUpdateCanvases();
            var r = go.GetComponent<RectTransform>()!.GetScreenRect();
            // The whole element must lie inside the window, not just the tapped point. The tests
            // use landscape and portrait sizes, so a layout that runs off a narrow window fails
            // here.
            Assert.True(r.width > 0 && r.xMin >= 0 && r.xMax <= tw.World.Input.screenWidth && r.yMin >= 0 && r.yMax <= tw.World.Input.screenHeight,
                $"{name} at {r} is not inside the window");
            // The share is counted from the left edge: 0.25 on an element 200 wide presses 50 from
            // its left, at mid-height.
            tw.PressPointer(new Vector2(r.x + r.width * along, r.center.Y));
            tw.Step();
            tw.ReleasePointer();
            tw.Step();
        }

        public void Dispose() => tw.Dispose();
    }

    /// <summary>
    /// Stores the progress of an earlier visit, with which the title offers Continue and a new game
    /// instead of Play alone.
    /// </summary>
    private static void Returning(PreferenceStore s)
    {
        s.SetString("SaveFile", "{}");
        s.SetString("MoneyOwned", "120");
        s.SetInt("Onboarding_Basic", 1);
    }

    [Fact]
    public void AFirstLaunchOffersPlayWithoutANewGameAndPlayStartsTheGame()
    {
        using var m = new MenuWorld();
        m.menu.Open(MenuPage.Title);
        m.tw.Step();
        Assert.Equal("Play", m.menu.continueLabel.text);
        Assert.False(m.Shows("NewGameButton"));

        m.Tap("ContinueButton");
        Assert.Equal(MenuAction.Continue, m.menu.TakeAction());
        Assert.Equal(MenuAction.None, m.menu.TakeAction());
        Assert.False(m.menu.IsOpen);
    }

    [Theory]
    [InlineData("NoButton", MenuAction.None, MenuPage.Title)]
    [InlineData("YesButton", MenuAction.NewGame, MenuPage.Closed)]
    public void NewGameAsksFirstAndOnlyYesStartsOver(string answer, MenuAction expected, MenuPage after)
    {
        using var m = new MenuWorld(stored: Returning);
        m.menu.Open(MenuPage.Title);
        m.tw.Step();
        Assert.Equal("Continue", m.menu.continueLabel.text);

        m.Tap("NewGameButton");
        Assert.Equal(MenuPage.ConfirmNewGame, m.menu.page);
        // Opening the question must report nothing yet, or the game would start over before the
        // player has answered.
        Assert.Equal(MenuAction.None, m.menu.TakeAction());
        m.Tap(answer);
        Assert.Equal(expected, m.menu.TakeAction());
        Assert.Equal(after, m.menu.page);
        Assert.True(m.Store.HasKey("SaveFile")); // the host clears progress; the menu only reports the choice
    }

    [Theory]
    [InlineData(MenuPage.Title)]
    [InlineData(MenuPage.Pause)]
    public void SettingsWriteTheStoreAsTheyChangeAndBackReturnsWhereTheyWereOpened(MenuPage from)
    {
        using var m = new MenuWorld(540, 960);
        m.menu.Open(from);
        m.tw.Step();
        m.Tap("SettingsButton");
        Assert.Equal(MenuPage.Settings, m.menu.page);
        Assert.Equal("60%", m.menu.musicValue.text);

        // One step is a tenth: the volume shown as 60% becomes 0.7 in the store and 70% on the
        // page.
        m.Tap("MusicUp");
        Assert.Equal(0.7f, m.Store.GetFloat(PlayerSettings.MusicVolumeKey), 3);
        Assert.Equal("70%", m.menu.musicValue.text);
        // A press a quarter along the track stores about 0.25, and one step down then leaves about
        // 0.15. The ranges leave room for where exactly the press lands.
        m.Tap("EffectsTrack", along: 0.25f);
        Assert.InRange(m.Store.GetFloat(PlayerSettings.EffectsVolumeKey), 0.2f, 0.3f);
        m.Tap("EffectsDown");
        Assert.InRange(m.Store.GetFloat(PlayerSettings.EffectsVolumeKey), 0.1f, 0.2f);
        m.Tap("Fullscreen");
        Assert.Equal(1, m.Store.GetInt(PlayerSettings.FullscreenKey));
        Assert.Equal("On", m.menu.fullscreenValue.text);
        m.Tap("FlavourNames");
        // The fallback of 1 makes a missing key fail, so only a 0 that was really written passes.
        Assert.Equal(0, m.Store.GetInt(PlayerSettings.FlavourNamesKey, 1));
        Assert.Equal("Off", m.menu.flavourNamesValue.text);

        m.Tap("BackButton");
        Assert.Equal(from, m.menu.page);
        Assert.Equal(MenuAction.None, m.menu.TakeAction());
    }

    [Theory]
    [InlineData("ResumeButton", MenuAction.Resume)]
    [InlineData("QuitButton", MenuAction.Quit)]
    public void ThePauseMenuResumesOrQuits(string button, MenuAction expected)
    {
        using var m = new MenuWorld(1920, 1080);
        m.menu.Open(MenuPage.Pause);
        m.tw.Step();
        m.Tap(button);
        Assert.Equal(expected, m.menu.TakeAction());
    }

    [Fact]
    public void EscapeStepsBackOnePageAndLeavesThePauseMenuIntoTheGame()
    {
        using var m = new MenuWorld();
        m.menu.Open(MenuPage.Pause);
        m.menu.Open(MenuPage.Settings);
        m.menu.Open(MenuPage.ConfirmReset);
        var seen = new List<MenuPage>();
        // Each step back uncovers the page opened before it: the question gives way to the
        // settings, those to the pause page, and leaving that closes the menu and reports Resume.
        for (int i = 0; i < 3; i++) { m.menu.Back(); seen.Add(m.menu.page); }
        Assert.Equal(new[] { MenuPage.Settings, MenuPage.Pause, MenuPage.Closed }, seen);
        Assert.Equal(MenuAction.Resume, m.menu.TakeAction());

        m.menu.Open(MenuPage.Title);
        // The title has no page behind it, so stepping back leaves it open.
        m.menu.Back();
        Assert.Equal(MenuPage.Title, m.menu.page);
    }

    /// <summary>
    /// After a confirmed reset the title's visitor lands on the settings again, while a reset from
    /// the pause page closes the menu.
    /// </summary>
    [Theory]
    [InlineData(MenuPage.Title, MenuPage.Settings)]
    [InlineData(MenuPage.Pause, MenuPage.Closed)]
    public void ResetIsConfirmedFirstThenReported(MenuPage from, MenuPage after)
    {
        using var m = new MenuWorld(stored: Returning);
        m.menu.Open(from);
        m.tw.Step();
        m.Tap("SettingsButton");
        m.Tap("ResetButton");
        Assert.Equal(MenuPage.ConfirmReset, m.menu.page);
        // Refusing comes first, to show that it returns to the settings with nothing reported and
        // that the question can then be asked again.
        m.Tap("NoButton");
        Assert.Equal(MenuPage.Settings, m.menu.page);
        Assert.Equal(MenuAction.None, m.menu.TakeAction());
        m.Tap("ResetButton");
        m.Tap("YesButton");
        Assert.Equal(MenuAction.ResetProgress, m.menu.TakeAction());
        Assert.Equal(after, m.menu.page);
    }

    [Theory]
    [InlineData(MenuPage.Pause, new[] { 1, 1 }, MenuPage.Settings, MenuAction.None)]      // Resume, Settings: Enter opens the settings
    [InlineData(MenuPage.Pause, new[] { -1 }, MenuPage.Pause, MenuAction.Quit)]           // up from nothing: the last button
    [InlineData(MenuPage.Pause, new[] { 1, 1, 1, 1 }, MenuPage.Closed, MenuAction.Resume)] // round past the last to the first
    [InlineData(MenuPage.Title, new[] { 1, 1 }, MenuPage.Settings, MenuAction.None)]      // first launch: Play, Settings, Quit
    public void KeysMoveTheFocusThroughTheShownButtonsAndEnterPressesIt(MenuPage from, int[] steps, MenuPage after, MenuAction action)
    {
        using var m = new MenuWorld();
        m.menu.Open(from);
        Assert.Null(m.menu.focusedButton);
        // A page opens without a focus, so the first step enters at one end of the list. On the
        // pause page four steps down go Resume, Settings, Quit and Resume again.
        foreach (var s in steps) m.menu.MoveFocus(s);
        // Kept in a local because focusedButton is null once the page changes, and this button's
        // scale must still be seen to go back to 1.
        var focused = m.menu.focusedButton!;
        Assert.Equal(GameMenu.FocusScale, focused.transform.localScale.X, 3);

        m.menu.ActivateFocused();
        Assert.Equal(after, m.menu.page);
        Assert.Equal(action, m.menu.TakeAction());
        if (after == from) return; // quitting leaves the page as it is
        Assert.Equal(1f, focused.transform.localScale.X, 3); // a new page starts without a focus
        Assert.Null(m.menu.focusedButton);
    }
}
