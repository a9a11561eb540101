namespace Creamery.Game;

/// <summary>Which page of the menu shows.</summary>
public enum MenuPage { Closed, Title, ConfirmNewGame, Settings, ConfirmReset, Pause }

/// <summary>What the player chose for the host to carry out.</summary>
public enum MenuAction { None, Continue, NewGame, Resume, ResetProgress, Quit }

/// <summary>
/// The title screen, the settings and the pause menu as one small page machine over interface pages built by
/// <see cref="MenuContent"/>. Settings are written to the store as they change; choices that reach outside the
/// menu (start, new game, resume, reset, quit) are left for the host in <see cref="TakeAction"/>.
/// </summary>
public sealed class GameMenu : Behaviour
{
    public PreferenceStore store = null!;
    /// <summary>The page and cover of each page, filled by the builder.</summary>
    internal readonly Dictionary<MenuPage, GameObject> pages = new();
    internal GameObject titleBackdrop = null!;
    internal GameObject dim = null!;
    internal Text continueLabel = null!;
    internal GameObject newGameButton = null!;
    /// <summary>The title's buttons top to bottom, stacked again without the hidden ones.</summary>
    internal RectTransform[] titleButtons = Array.Empty<RectTransform>();
    internal float titleButtonPitch;
    internal float titleButtonFirst;
    internal Slider musicSlider = null!;
    internal Slider effectsSlider = null!;
    internal Text musicValue = null!;
    internal Text effectsValue = null!;
    internal Text fullscreenValue = null!;
    internal Text flavourNamesValue = null!;

    private MenuPage _settingsFrom = MenuPage.Title;
    private MenuAction _pending;
    private bool _refreshing;

    public MenuPage page { get; private set; } = MenuPage.Closed;
    public bool IsOpen => page != MenuPage.Closed;

    public void Open(MenuPage p)
    {
        if (p == MenuPage.Settings && page is MenuPage.Title or MenuPage.Pause) _settingsFrom = page;
        page = p;
        SetFocus(-1);
        if (p == MenuPage.Title) RefreshTitle();
        if (p == MenuPage.Settings) RefreshSettings();
        foreach (var (k, go) in pages) go.SetActive(k == p);
        // the title has its own backdrop; the pause menu and its settings dim the shop behind them
        bool title = p is MenuPage.Title or MenuPage.ConfirmNewGame || (p is MenuPage.Settings or MenuPage.ConfirmReset) && _settingsFrom == MenuPage.Title;
        titleBackdrop.SetActive(p != MenuPage.Closed && title);
        dim.SetActive(p != MenuPage.Closed && !title);
    }

    public void Close() => Open(MenuPage.Closed);

    /// <summary>Escape: one page back; from the pause menu back into the game; the title stays.</summary>
    public void Back()
    {
        switch (page)
        {
            case MenuPage.ConfirmNewGame: Open(MenuPage.Title); break;
            case MenuPage.Settings: Open(_settingsFrom); break;
            case MenuPage.ConfirmReset: Open(MenuPage.Settings); break;
            case MenuPage.Pause: Choose(MenuAction.Resume); break;
        }
    }

    // ---- keys ----

    private int _focus = -1;
    private Button? _focused;
    /// <summary>A focused button is drawn this much larger.</summary>
    public const float FocusScale = 1.08f;

    /// <summary>The button that Enter presses, or null before a key has moved the focus.</summary>
    public Button? focusedButton => _focused;

    /// <summary>The shown buttons of the current page, top to bottom.</summary>
    private Button[] ShownButtons()
    {
        if (!pages.TryGetValue(page, out var go)) return Array.Empty<Button>();
        return go.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy && b.interactable).ToArray();
    }

    /// <summary>Up and down keys: the focus steps through the page's buttons, round from the last to the first.</summary>
    public void MoveFocus(int step)
    {
        var buttons = ShownButtons();
        if (buttons.Length == 0) return;
        int next = _focus < 0 ? (step > 0 ? 0 : buttons.Length - 1) : ((_focus + step) % buttons.Length + buttons.Length) % buttons.Length;
        SetFocus(next, buttons);
    }

    /// <summary>Enter: presses the focused button as a click would.</summary>
    public void ActivateFocused()
    {
        var b = _focused;
        if (b is null || !b.gameObject.activeInHierarchy) return;
        b.onClick.Invoke();
    }

    private void SetFocus(int index, Button[]? buttons = null)
    {
        if (_focused is not null) _focused.transform.localScale = Vector3.One;
        _focus = index;
        _focused = null;
        if (index < 0) return;
        buttons ??= ShownButtons();
        if (index >= buttons.Length) { _focus = -1; return; }
        _focused = buttons[index];
        _focused.transform.localScale = new Vector3(FocusScale, FocusScale, 1f);
    }

    /// <summary>The last choice not yet carried out, once.</summary>
    public MenuAction TakeAction()
    {
        var a = _pending;
        _pending = MenuAction.None;
        return a;
    }

    internal void Choose(MenuAction a)
    {
        _pending = a;
        switch (a)
        {
            case MenuAction.Continue:
            case MenuAction.NewGame:
            case MenuAction.Resume:
                Close();
                break;
            case MenuAction.ResetProgress:
                // from the title the reset is seen at once in its Continue button; in a game the shop starts afresh
                if (_settingsFrom == MenuPage.Title) Open(MenuPage.Settings);
                else Close();
                break;
        }
    }

    /// <summary>The title's first button: Continue over a stored game, Play otherwise (and no New game to confirm).</summary>
    internal void OnContinueOrPlay() => Choose(MenuAction.Continue);

    internal void OnNewGame() => Open(MenuPage.ConfirmNewGame);

    internal void RefreshTitle()
    {
        bool progress = PlayerSettings.HasProgress(store);
        continueLabel.text = progress ? "Continue" : "Play";
        newGameButton.SetActive(progress);
        int k = 0;
        foreach (var b in titleButtons)
        {
            if (!b.gameObject.activeSelf) continue;
            b.anchoredPosition = new Vector2(b.anchoredPosition.X, titleButtonFirst - titleButtonPitch * k++);
        }
    }

    internal void RefreshSettings()
    {
        _refreshing = true;
        musicSlider.value = PlayerSettings.MusicVolume(store);
        effectsSlider.value = PlayerSettings.EffectsVolume(store);
        _refreshing = false;
        ShowValues();
    }

    internal void OnVolume(string key, float v)
    {
        if (_refreshing) return;
        PlayerSettings.SetVolume(store, key, v);
        ShowValues();
    }

    /// <summary>A volume button: one step of a tenth up or down.</summary>
    internal void StepVolume(Slider slider, float step) =>
        slider.value = MathF.Round((slider.value + step) * 10f) / 10f;

    internal void ToggleFullscreen()
    {
        PlayerSettings.SetFullscreen(store, !PlayerSettings.Fullscreen(store));
        ShowValues();
    }

    internal void ToggleFlavourNames()
    {
        PlayerSettings.SetFlavourNames(store, !PlayerSettings.FlavourNames(store));
        ShowValues();
    }

    private void ShowValues()
    {
        musicValue.text = Percent(PlayerSettings.MusicVolume(store));
        effectsValue.text = Percent(PlayerSettings.EffectsVolume(store));
        fullscreenValue.text = PlayerSettings.Fullscreen(store) ? "On" : "Off";
        flavourNamesValue.text = PlayerSettings.FlavourNames(store) ? "On" : "Off";
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
