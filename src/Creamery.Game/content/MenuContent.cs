/*
 * Builds the whole menu as one object tree and hands the parts that change later to a GameMenu
 * component on the canvas. Build lays down the backdrop and the dim layer, then one full-screen
 * page per MenuPage, and closes the menu before returning it. The page methods share a small kit:
 * Card gives a header and a body, Column gives button places, Row gives a settings strip, and
 * Styled dresses the buttons. No state is kept here; clicks call back into the menu, which holds
 * the store and the page table. Positions are fixed numbers counted from anchors, so a change in
 * one size usually means recounting those below it.
 */
using Image = Creamery.Platform.Image;
using P = Creamery.Game.UpgradePanelContent;

namespace Creamery.Game;

/// <summary>
/// Builds the menu on its own screen canvas in the shop's style (cream cards with a strawberry header, round pastel
/// buttons with a drop shadow): the title screen over a backdrop of scoops, the confirmations, the settings and the
/// pause menu over a dimmed shop. Every page starts hidden; <see cref="GameMenu.Open"/> shows one.
/// </summary>
public static class MenuContent
{
    private static readonly Color Backdrop = new(1f, 0.86f, 0.88f, 1f);
    private static readonly Color Outline = new(0.45f, 0.18f, 0.28f);
    private static readonly Color ButtonShade = new(0.55f, 0.42f, 0.40f, 0.55f);
    /// <summary>
    /// Two neighbouring buttons are 140 + 40 = 180 units apart, centre to centre. The card heights
    /// passed to Card are plain numbers that don't follow these constants, so recount them when a
    /// button's height or gap changes.
    /// </summary>
    private const float ButtonWidth = 720f, ButtonHeight = 140f, ButtonGap = 40f;

    public static GameMenu Build(World world, PreferenceStore store)
    {
        // The UiBuild calls below are given no world, so the right one has to be current before
        // the first object is made.
        world.MakeCurrent();
        var canvas = UiBuild.ScreenCanvas("MenuCanvas", sortingOrder: 300);
        var root = canvas.transform;
        var menu = canvas.gameObject.AddComponent<GameMenu>();
        menu.store = store;

        // Backdrop and dim are created before the pages because later siblings draw over earlier
        // ones; made afterwards, they would cover the buttons. The menu gets them as separate
        // objects, so each can be switched by itself.
        menu.titleBackdrop = BuildBackdrop(root).gameObject;
        var dim = UiBuild.Fill("Dim", root);
        UiBuild.Image(dim, new Color(0.18f, 0.12f, 0.14f, 0.45f));
        menu.dim = dim.gameObject;

        // Callbacks look a page up only when clicked, so a page may open one that is built further
        // down, as the title does with the settings.
        menu.pages[MenuPage.Title] = BuildTitle(root, menu);
        menu.pages[MenuPage.ConfirmNewGame] = BuildConfirm(root, "ConfirmNewGame", "New game?",
            "Your shop, money and designs\nstart over from the beginning.\nSettings are kept.", "New game",
            () => menu.Choose(MenuAction.NewGame), () => menu.Open(MenuPage.Title));
        menu.pages[MenuPage.Settings] = BuildSettings(root, menu);
        // Cancel leads back to the settings, where the reset button is, while the new game
        // question above returns to the title.
        menu.pages[MenuPage.ConfirmReset] = BuildConfirm(root, "ConfirmReset", "Reset progress?",
            "All progress is deleted\nand the shop starts afresh.\nSettings are kept.", "Reset",
            () => menu.Choose(MenuAction.ResetProgress), () => menu.Open(MenuPage.Settings));
        menu.pages[MenuPage.Pause] = BuildPause(root, menu);
        // Comes last, once the page table is filled, so that the menu is handed over with every
        // page hidden.
        menu.Close();
        return menu;
    }

    private static RectTransform BuildBackdrop(Transform root)
    {
        var back = UiBuild.Fill("TitleBackdrop", root);
        UiBuild.Image(back, Backdrop);
        // soft scoops scattered around the edges, anchored to the corners so any window shape keeps them outside
        var disc = UiSprites.Disc();
        (Vector2 anchor, Vector2 pos, float size, Color c)[] scoops =
        {
            (new(0, 1), new(120, -160), 420, P.Mint), (new(1, 1), new(-90, -260), 360, P.Butter),
            (new(0, 0), new(60, 220), 380, P.Lavender), (new(1, 0), new(-140, 140), 440, P.Strawberry),
            (new(0, 0.5f), new(-40, -60), 260, P.Sky), (new(1, 0.5f), new(20, 120), 240, P.Peach),
        };
        for (int i = 0; i < scoops.Length; i++)
        {
            // The offset runs from the anchor to the matching edge of the disc: the mint one
            // starts 120 units in from the left and 160 down, while the sky one at -40 is partly
            // cut off by the left edge.
            var (anchor, pos, size, c) = scoops[i];
            var rt = UiBuild.Rect("Scoop" + i, back.transform, anchor, pos, new(size, size));
            UiBuild.Image(rt, c.WithAlpha(0.85f), sprite: disc).raycastTarget = false;
        }
        return back;
    }

    private static GameObject BuildTitle(Transform root, GameMenu menu)
    {
        var page = UiBuild.Fill("TitlePage", root);
        var logo = UiBuild.Rect("Logo", page.transform, UiBuild.Centre, new(0, 560), new(1000, 260));
        var name = UiBuild.Label(logo, "Creamery", 190, Color.white, bold: true);
        name.outlineWidth = 7;
        name.outlineColor = Outline;
        var tag = UiBuild.Label(UiBuild.Rect("Tagline", page.transform, UiBuild.Centre, new(0, 400), new(1000, 80)),
            "your own ice cream shop", 54, Outline, bold: true);
        tag.raycastTarget = false;

        // The holder is 4 × 180 = 720 units high and centred 200 below the middle of the page, so
        // its top edge, where the column starts, is at +160.
        var holder = UiBuild.Rect("Buttons", page.transform, UiBuild.Centre, new(0, -200), new(ButtonWidth, 4 * (ButtonHeight + ButtonGap)));
        var column = Column(holder.transform, Vector2.Zero, 4);
        // The label is kept because this one button serves both continuing and playing, so the
        // menu can change its text.
        menu.continueLabel = MenuButton(column[0], "Continue", P.Mint, menu.OnContinueOrPlay, "Continue");
        MenuButton(column[1], "New game", P.Butter, menu.OnNewGame, "NewGame");
        menu.newGameButton = column[1].gameObject;
        MenuButton(column[2], "Settings", P.Sky, () => menu.Open(MenuPage.Settings), "Settings");
        MenuButton(column[3], "Quit", P.Peach, () => menu.Choose(MenuAction.Quit), "Quit");
        // The menu gets the button places with the numbers to restack them: place i has its centre
        // at first - i × pitch, here -70, -250, -430 and -610. This has to agree with the formula
        // in Column, or the buttons would jump when they are laid out again.
        menu.titleButtons = column;
        menu.titleButtonPitch = ButtonHeight + ButtonGap;
        menu.titleButtonFirst = -ButtonHeight * 0.5f;
        return page.gameObject;
    }

    private static GameObject BuildPause(Transform root, GameMenu menu)
    {
        var card = Card(root, "PausePage", "Paused", 640, out var body);
        // Three buttons from -40 down end at -40 - 3 × 140 - 2 × 40 = -540, which leaves 100 of
        // the 640 units free below.
        var column = Column(body, new(0, -40), 3);
        MenuButton(column[0], "Resume", P.Mint, () => menu.Choose(MenuAction.Resume), "Resume");
        MenuButton(column[1], "Settings", P.Sky, () => menu.Open(MenuPage.Settings), "Settings");
        MenuButton(column[2], "Quit", P.Peach, () => menu.Choose(MenuAction.Quit), "Quit");
        return card;
    }

    /// <summary>
    /// Knows nothing of pages or actions: the caller decides what both answers do, so one layout
    /// serves the new game and the reset questions.
    /// </summary>
    private static GameObject BuildConfirm(Transform root, string name, string title, string question, string yes, Action onYes, Action onNo)
    {
        var card = Card(root, name + "Page", title, 720, out var body);
        var q = UiBuild.Label(UiBuild.Rect("Question", body, new(0.5f, 1), new(0, -60), new(820, 260)), question, 50, P.Cocoa);
        q.raycastTarget = false;
        // The question takes -60 to -320, so the buttons start at -340 and end at -660 in a body
        // of 720. A longer question needs more room in all three numbers.
        var column = Column(body, new(0, -340), 2);
        MenuButton(column[0], yes, P.Peach, onYes, "Yes");
        MenuButton(column[1], "Cancel", P.Mint, onNo, "No");
        return card;
    }

    private static GameObject BuildSettings(Transform root, GameMenu menu)
    {
        var card = Card(root, "SettingsPage", "Settings", 1140, out var body);
        // y is the top edge of the next item, counted down from the header. Rows are 130 high and
        // 170 apart; the tops come to -40, -210, -380, -550, -750 and -930, so the back button
        // ends at -1070 of 1140.
        float y = -40;
        (menu.musicSlider, menu.musicValue) = VolumeRow(body, "Music", y, PlayerSettings.MusicVolumeKey, menu);
        y -= 170;
        (menu.effectsSlider, menu.effectsValue) = VolumeRow(body, "Effects", y, PlayerSettings.EffectsVolumeKey, menu);
        y -= 170;
        menu.fullscreenValue = ToggleRow(body, "Full screen", "Fullscreen", y, menu.ToggleFullscreen);
        y -= 170;
        menu.flavourNamesValue = ToggleRow(body, "Flavour names", "FlavourNames", y, menu.ToggleFlavourNames);
        y -= 200;
        var reset = UiBuild.Rect("ResetButton", body, new(0.5f, 1), new(0, y), new(ButtonWidth, ButtonHeight));
        MenuButton(reset, "Reset progress", P.Strawberry, () => menu.Open(MenuPage.ConfirmReset), "Reset");
        y -= ButtonHeight + ButtonGap;
        var back = UiBuild.Rect("BackButton", body, new(0.5f, 1), new(0, y), new(ButtonWidth, ButtonHeight));
        // Goes through menu.Back instead of opening a fixed page, because both the title and the
        // pause menu lead here.
        MenuButton(back, "Back", P.Mint, menu.Back, "Back");
        return card;
    }

    private static (Slider, Text) VolumeRow(Transform body, string label, float y, string key, GameMenu menu)
    {
        var row = Row(body, label, y);
        // The row is filled from left to right: label to 300, minus 300 to 396, track 412 to 724,
        // plus 740 to 836, within 840 units.
        var minus = UiBuild.Rect(label + "Down", row, new(0, 0.5f), new(300, 0), new(96, 96));
        var plus = UiBuild.Rect(label + "Up", row, new(0, 0.5f), new(740, 0), new(96, 96));
        var track = UiBuild.Rect(label + "Track", row, new(0, 0.5f), new(412, 0), new(312, 40));
        UiBuild.Image(track, P.InactiveTab, 20);
        var fillArea = UiBuild.Fill("Fill Area", track.transform, 6);
        var fill = UiBuild.Fill("Fill", fillArea.transform);
        // The fill ignores the pointer, so a press on it lands on the track, which carries the
        // slider.
        UiBuild.Image(fill, P.Mint, 14).raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The key tells the menu which volume moved. No starting value is set here and the number
        // beside it is empty, so the menu has to fill in both.
        slider.onValueChanged.AddListener(v => menu.OnVolume(key, v));
        // Sits above the track, from 26 to 86 over the row's middle. That is 21 more than the
        // row's own half height of 65, and fits in the 40 unit gap between rows.
        var value = UiBuild.Label(UiBuild.Rect("Value", row, new(0, 0.5f), new(412, 56), new(312, 60)), "", 40, P.Cocoa, bold: true);
        value.raycastTarget = false;
        SmallButton(minus, "-", () => menu.StepVolume(slider, -0.1f));
        SmallButton(plus, "+", () => menu.StepVolume(slider, 0.1f));
        return (slider, value);
    }

    private static Text ToggleRow(Transform body, string label, string name, float y, Action toggle)
    {
        var row = Row(body, label, y);
        // 520 + 320 = 840, so the button ends flush with the row's right edge. Its text starts
        // empty and is returned for the menu to write the current state into.
        var rt = UiBuild.Rect(name, row, new(0, 0.5f), new(520, 0), new(320, 110));
        return Styled(rt, P.Lavender, "", 52, 55, 8, toggle);
    }

    /// <summary>A settings row: a label on the left of an 840-unit strip; the control sits at x from its left edge.</summary>
    private static Transform Row(Transform body, string label, float y)
    {
        var row = UiBuild.Rect("Row_" + label, body, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, y), new(840, 130));
        var l = UiBuild.Label(UiBuild.Rect("Label", row.transform, new(0, 0.5f), new(0, 0), new(300, 120)), label, 48, P.Cocoa, TextAnchor.MiddleLeft, bold: true);
        l.raycastTarget = false;
        return row.transform;
    }

    /// <summary>A cream card centred on the screen with a strawberry header over a body of <paramref name="bodyHeight"/> units.</summary>
    private static GameObject Card(Transform root, string name, string title, float bodyHeight, out Transform body)
    {
        var page = UiBuild.Fill(name, root);
        // The header's 150 units are added on top, so callers count only their content: a body of
        // 640 makes a card of 790.
        float height = 150 + bodyHeight;
        var popup = UiBuild.Rect("Card", page.transform, UiBuild.Centre, Vector2.Zero, new(960, height));
        UiBuild.Shadow(UiBuild.Image(popup, P.Cream, 56f), new Vector2(0f, -14f), new Color(0.55f, 0.42f, 0.40f, 0.45f));
        var header = UiBuild.Rect("Header", popup.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150));
        UiBuild.Image(header, P.Strawberry, 56f);
        var t = UiBuild.Label(UiBuild.Fill("Title", header.transform), title, 72, Color.white, bold: true);
        t.outlineWidth = 3;
        t.outlineColor = Outline;
        // Stretched over the card, then made 150 shorter and moved down by 150, so it is exactly
        // bodyHeight high and y = 0 is the header's lower edge. The header height appears in
        // several places of this method and must stay the same in each.
        var b = UiBuild.Rect("Body", popup.transform, Vector2.Zero, Vector2.One, new(0.5f, 1), new(0, -150), new(0, -150));
        body = b.transform;
        return page.gameObject;
    }

    /// <summary>Button places stacked downwards from <paramref name="top"/> (the first button's centre).</summary>
    private static RectTransform[] Column(Transform parent, Vector2 top, int count)
    {
        var rects = new RectTransform[count];
        // The value of top is the upper edge of the first button; its centre lies half a height
        // lower. With top at -340 the centres are -410 and -590.
        for (int i = 0; i < count; i++)
            rects[i] = UiBuild.Rect("Slot" + i, parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 0.5f),
                top + new Vector2(0, -ButtonHeight * 0.5f - i * (ButtonHeight + ButtonGap)), new(ButtonWidth, ButtonHeight));
        return rects;
    }

    private static Text MenuButton(RectTransform rt, string label, Color fill, Action onClick, string name)
    {
        // Replaces the "Slot" name from Column; callers hold the rect itself, so the renaming
        // doesn't disturb them.
        rt.gameObject.name = name + "Button";
        return Styled(rt, fill, label, 60, ButtonHeight * 0.5f, 10, onClick);
    }

    /// <summary>
    /// A radius of 48 is half of the 96 unit side, which makes the button a circle.
    /// </summary>
    private static void SmallButton(RectTransform rt, string label, Action onClick) => Styled(rt, P.Sky, label, 64, 48, 6, onClick);

    /// <summary>The menus' button: white outlined text, a shadow <paramref name="drop"/> units below, the action on a click.</summary>
    private static Text Styled(RectTransform rt, Color fill, string label, float fontSize, float cornerRadius, float drop, Action onClick)
    {
        // Must run before the shadow, which needs the Image that this call puts on the rect.
        var b = UiBuild.Button(rt, fill, label, fontSize, Color.white, out var text, cornerRadius);
        text.outlineWidth = 3;
        text.outlineColor = Outline;
        UiBuild.Shadow(rt.GetComponent<Image>()!, new Vector2(0, -drop), ButtonShade);
        b.onClick.AddListener(onClick);
        return text;
    }
}
