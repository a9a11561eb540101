/*
 * Lays out the upgrade popups from small tables of TabSpec and ItemSpec records: the general,
 * customer and online shop builders hold the data and pass it to BuildPanel. BuildPanel makes an
 * inactive root, then the card with its header, close button and tab row, and for each tab a
 * button, an alert mark and a page. BuildItem makes the cards of a page, loads each upgrade asset
 * and wires the click path from the button through ButtonAnimator to hiring, if any, and the
 * purchase. BuildIcon and BuildTick draw their pictures with Bar and Dot.
 */
namespace Creamery.Game;

/// <summary>
/// Builds the three upgrade popups on a screen canvas: the general panel (player, workers, hiring), the customers'
/// panel (VIPs, regular customers) and the online shop panel (stock, speed). Each is a dimmed full-screen cover with
/// a rounded card, a row of tabs, one page per tab with its item cards, and a close button. Panels are built hidden;
/// <see cref="UpgradePanel.LoadPopup"/> shows them.
/// </summary>
public static class UpgradePanelContent
{
    // ---- palette ----

    public static readonly Color Cream = new(1f, 0.97f, 0.92f, 1f);
    public static readonly Color Cocoa = new(0.36f, 0.25f, 0.22f, 1f);
    public static readonly Color Mint = new(0.66f, 0.89f, 0.79f, 1f);
    /// <summary>
    /// Darker partner of Mint, used for both the shadow of the buy button and the outline of its
    /// price; change the two colours together.
    /// </summary>
    public static readonly Color MintShadow = new(0.38f, 0.68f, 0.56f, 1f);
    public static readonly Color Strawberry = new(0.98f, 0.71f, 0.77f, 1f);
    public static readonly Color Lavender = new(0.78f, 0.74f, 0.95f, 1f);
    public static readonly Color Butter = new(1f, 0.89f, 0.58f, 1f);
    public static readonly Color Sky = new(0.66f, 0.82f, 0.97f, 1f);
    public static readonly Color Peach = new(1f, 0.80f, 0.66f, 1f);
    /// <summary>
    /// Given to each item, with GreyedShadow, as the colours of a disabled buy button.
    /// </summary>
    public static readonly Color Greyed = new(0.80f, 0.79f, 0.78f, 1f);
    public static readonly Color GreyedShadow = new(0.62f, 0.60f, 0.59f, 1f);
    public static readonly Color ActiveTab = new(1f, 0.84f, 0.88f, 1f);
    /// <summary>
    /// New tab buttons are built in this colour, and the panel receives it with ActiveTab so that
    /// it can recolour them.
    /// </summary>
    public static readonly Color InactiveTab = new(0.93f, 0.90f, 0.87f, 1f);

    /// <summary>What an item's icon shows.</summary>
    public enum Icon { Tray, Speed, Worker, Shoes, Cashier, Assistant, Crown, Coin, Customer, Money, Box, Clock }

    /// <summary>One item card: the asset, its texts, icon and colour, and for hiring items the worker index.</summary>
    public readonly record struct ItemSpec(string asset, string title, string description, Icon icon, Color tint, int hireIndex = -1);

    /// <summary>
    /// One tab and its cards, in display order. The label is shown on the button and also names the
    /// tab and page objects.
    /// </summary>
    public readonly record struct TabSpec(string label, ItemSpec[] items);

    /// <summary>One disc texture shared by every round shape of the panels.</summary>
    private static readonly Sprite Disc = UiSprites.Disc();

    public const float PanelWidth = 960f;
    /// <summary>
    /// Matches the width of the content area: 960 less the 60 taken off there.
    /// </summary>
    public const float CardWidth = 900f;
    public const float PanelHeight = 1260f;
    /// <summary>
    /// Four cards with the 22 spacing take 4 * 190 + 3 * 22 = 826 of the 860 high content area. A
    /// fifth would need 1038 and no longer fit, and the page has no scrolling.
    /// </summary>
    public const float CardHeight = 190f;

    // ---- the three panels ----

    /// <summary>Builds the three panels on <paramref name="canvas"/> and hands them to the game manager.</summary>
    public static void BuildAll(Transform canvas, GameManager gm)
    {
        gm.upgradePanel = BuildGeneralPanel(canvas);
        gm.customerUpgradePanel = BuildCustomerPanel(canvas);
        gm.onlineShopUpgradePanel = BuildOnlineShopPanel(canvas);
    }

    /// <summary>Player capacity and fill speed; worker capacity and speed; the cashier and three assistants.</summary>
    public static UpgradePanel BuildGeneralPanel(Transform canvas) => BuildPanel(canvas, "UpgradePanel", "Upgrades", new[]
    {
        new TabSpec("You", new[]
        {
            new ItemSpec("Player_Capacity", "Bigger Tray", "Carry more ice creams", Icon.Tray, Strawberry),
            new ItemSpec("Player_FillSpeed", "Quick Hands", "Load faster at the pantry", Icon.Speed, Butter),
        }),
        new TabSpec("Staff", new[]
        {
            new ItemSpec("Worker_Capacity", "Staff Trays", "Assistants carry more", Icon.Worker, Lavender),
            new ItemSpec("Worker_WalkSpeed", "Comfy Shoes", "Assistants walk faster", Icon.Shoes, Sky),
        }),
        new TabSpec("Hire", new[]
        {
            // The cashier comes first: an assistant item's place in this list is the number of hired
            // assistants at which it shows as bought.
            new ItemSpec("Unlock_Cashier", "Cashier", "Serves the counter for you", Icon.Cashier, Mint, 0),
            new ItemSpec("Unlock_Assistant_1", "Assistant", "Stocks the tables", Icon.Assistant, Peach, 1),
            new ItemSpec("Unlock_Assistant_2", "Assistant", "Stocks the tables", Icon.Assistant, Peach, 2),
            new ItemSpec("Unlock_Assistant_3", "Assistant", "Stocks the tables", Icon.Assistant, Peach, 3),
        }),
    });

    /// <summary>VIP popularity and tips; customer capacity, speed and money.</summary>
    public static UpgradePanel BuildCustomerPanel(Transform canvas) => BuildPanel(canvas, "CustomerUpgradePanel", "Customers", new[]
    {
        new TabSpec("VIP", new[]
        {
            new ItemSpec("VipPopularity", "VIP Fame", "More VIP customers", Icon.Crown, Butter),
            new ItemSpec("VipTips", "Big Tips", "VIPs tip more", Icon.Coin, Mint),
        }),
        new TabSpec("Guests", new[]
        {
            new ItemSpec("CustomerCapacity", "Big Appetite", "Customers buy more", Icon.Customer, Strawberry),
            new ItemSpec("CustomerSpeed", "Hurry Up", "Customers walk faster", Icon.Speed, Sky),
            new ItemSpec("CustomerMoney", "Premium Price", "More cash per ice cream", Icon.Money, Lavender),
        }),
    });

    /// <summary>The stock and speed of the online shop the player stands at.</summary>
    public static UpgradePanel BuildOnlineShopPanel(Transform canvas) => BuildPanel(canvas, "OnlineShopUpgradePanel", "Online Shop", new[]
    {
        new TabSpec("Shop", new[]
        {
            new ItemSpec("OnlineShop_Stock", "Warehouse", "Store more revenue", Icon.Box, Peach),
            new ItemSpec("OnlineShop_Speed", "Express", "Earn faster", Icon.Clock, Sky),
        }),
    });

    // ---- panel ----

    public static UpgradePanel BuildPanel(Transform canvas, string name, string title, TabSpec[] tabSpecs)
    {
        // Parent of the cover and the card, so switching this one object on or off shows or hides
        // the whole popup.
        var root = UiBuild.Fill(name, canvas);
        // Hidden from the start, so the items wake only once they are wired and the panel is first shown.
        root.gameObject.SetActive(false);
        UiBuild.Image(root, new Color(0.18f, 0.12f, 0.14f, 0.45f));
        // Added before the rest because the close button, the tabs and the items all bind to it
        // while they are built.
        var panel = root.gameObject.AddComponent<UpgradePanel>();

        var popup = UiBuild.Rect("Popup", root.transform, UiBuild.Centre, Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        UiBuild.Shadow(UiBuild.Image(popup, Cream, 56f), new Vector2(0f, -14f), new Color(0.55f, 0.42f, 0.40f, 0.45f));
        // The card without the dimmed cover, so the panel can move or scale it while the cover
        // stays put.
        panel.popup = popup.transform;

        var header = UiBuild.Rect("Header", popup.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 150f));
        UiBuild.Image(header, Strawberry, 56f);
        UiBuild.Label(UiBuild.Fill("Title", header.transform), title, 68f, Color.white, bold: true).outlineWidth = 3f;

        // Centred on a point 36 units inside the card's top right corner. Being 110 wide, the
        // button reaches 55 - 36 = 19 units beyond both edges.
        var close = UiBuild.Rect("Close", popup.transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-36f, -36f), new Vector2(110f, 110f));
        var closeButton = UiBuild.Button(close, new Color(0.95f, 0.45f, 0.52f, 1f), "X", 56f, Color.white, out _, 55f);
        // The shadow needs the Image that UiBuild.Button has put on the rectangle, so this must
        // follow the call above.
        UiBuild.Shadow(close.GetComponent<Image>()!, new Vector2(0f, -8f), new Color(0.70f, 0.28f, 0.36f, 1f));
        closeButton.onClick.AddListener(panel.HidePopup);

        // Starts 170 below the card's top, 20 under the 150 high header, and is 60 narrower than
        // the card.
        var tabRow = UiBuild.Rect("Tabs", popup.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(-60f, 120f));
        // The layout group shares out the row's width, so the 260 given to each tab below does not
        // decide its size: two tabs get (900 - 20) / 2 = 440 each, three about 287, and a single
        // tab the full 900.
        var tabLayout = tabRow.gameObject.AddComponent<HorizontalLayoutGroup>();
        tabLayout.spacing = 20f;
        tabLayout.childControlWidth = true;
        tabLayout.childControlHeight = true;
        tabLayout.childForceExpandWidth = true;
        tabLayout.childForceExpandHeight = true;

        // Stretched to the card, then shrunk and shifted down: 1260 - 400 = 860 high, from 300
        // below the card's top, just under the tab row, to 100 above its bottom, which leaves room
        // for the scoops.
        var content = UiBuild.Rect("Content", popup.transform, Vector2.Zero, Vector2.One, UiBuild.Centre, new Vector2(0f, -100f), new Vector2(-60f, -400f));
        panel.content = content;
        panel.activeTabColor = ActiveTab;
        panel.inactiveTabColor = InactiveTab;

        // A row of scoops along the bottom edge of the card.
        var footer = UiBuild.Rect("Footer", popup.transform, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(PanelWidth - 160f, 60f));
        // Seven dots 100 apart, centred by subtracting half the last index: x runs from -300 to
        // 300. Every second one sits 10 higher.
        var scoops = new[] { Strawberry, Butter, Mint, Lavender, Sky, Peach, Strawberry };
        for (int i = 0; i < scoops.Length; i++)
            Dot(footer, new Vector2((i - (scoops.Length - 1) * 0.5f) * 100f, (i % 2) * 10f), 54f, scoops[i]);

        var tabs = new UpgradeTab[tabSpecs.Length];
        for (int t = 0; t < tabSpecs.Length; t++)
        {
            var spec = tabSpecs[t];
            var tabRect = UiBuild.Rect("Tab_" + spec.label, tabRow.transform, UiBuild.Centre, Vector2.Zero, new Vector2(260f, 120f));
            var tabButton = UiBuild.Button(tabRect, InactiveTab, spec.label, 46f, Cocoa, out _, 40f);
            // The handler needs its own copy: a for loop has one t for all its rounds, so every
            // tab would otherwise pass the final value, tabSpecs.Length.
            int index = t;
            tabButton.onClick.AddListener(() => panel.ActivateTab(index));

            // Left active here; the panel gets it through UpgradeTab.alert and can switch it from
            // there.
            var alert = UiBuild.Rect("Alert", tabRect.transform, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(46f, 46f));
            UiBuild.Image(alert, new Color(0.96f, 0.36f, 0.42f, 1f), sprite: Disc);
            UiBuild.Label(UiBuild.Fill("Mark", alert.transform), "!", 34f, Color.white, bold: true);

            // The pages of a panel fill the same rectangle and would lie on top of one another if
            // several were active. None is hidden here; the panel reaches each through
            // UpgradeTab.content.
            var page = UiBuild.Fill("Page_" + spec.label, content.transform);
            var pageLayout = page.gameObject.AddComponent<VerticalLayoutGroup>();
            pageLayout.spacing = 22f;
            pageLayout.childAlignment = TextAnchor.UpperCenter;
            pageLayout.childControlWidth = true;
            pageLayout.childForceExpandWidth = true;
            // Created before the cards because each item keeps a reference to its container, while
            // the container gets its finished list of items afterwards.
            var container = page.gameObject.AddComponent<UpgradeItemsContainer>();
            var items = new UpgradeItem[spec.items.Length];
            for (int i = 0; i < items.Length; i++) items[i] = BuildItem(page.transform, spec.items[i], container, panel);
            container.upgradeItems = items;

            // The order of this array is the order of tabSpecs, and the index given to ActivateTab
            // above relies on that.
            tabs[t] = new UpgradeTab { tabBg = tabRect.GetComponent<Image>()!, alert = alert.gameObject, content = page.gameObject };
        }
        panel.tabs = tabs;
        return panel;
    }

    // ---- item card ----

    /// <summary>
    /// One card: icon, title and description, level badge, and the buy button (through a press bounce) or the tick.
    /// A hiring item's button first hires its worker, then buys the item.
    /// </summary>
    public static UpgradeItem BuildItem(Transform page, ItemSpec spec, UpgradeItemsContainer container, UpgradePanel? panel)
    {
        // Stops the build at once when the name in the table matches no asset, before any object
        // of this card exists; the exception also ends BuildPanel and its caller.
        var asset = UpgradeSO.Load(spec.asset) ?? throw new InvalidOperationException("upgrade asset missing: Upgrades/" + spec.asset);

        var card = UiBuild.Rect("Item_" + spec.asset, page, UiBuild.Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        // Tells the page's vertical layout how tall the card wants to be.
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = CardHeight;
        UiBuild.Shadow(UiBuild.Image(card, Color.white, 40f), new Vector2(0f, -10f), new Color(0.86f, 0.80f, 0.76f, 1f));
        var item = card.gameObject.AddComponent<UpgradeItem>();
        item.data = asset;
        item.container = container;
        // Copied from the asset, so a one-time unlock needs no mark in the ItemSpec table.
        item.isOneTime = asset.IsOneTimeUnlock;

        // Spans x from 36 to 182, which puts its centre at 109; the level badge uses that same x.
        var iconRect = UiBuild.Rect("Icon", card.transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(146f, 146f));
        BuildIcon(iconRect, spec.icon, spec.tint);

        // Starts 30 right of the icon and ends at 212 + 370 = 582, short of the buy button, whose
        // left edge is at 900 - 286 = 614. Longer texts or a wider button have to share that gap
        // of 32.
        var titleRect = UiBuild.Rect("Title", card.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(212f, 30f), new Vector2(370f, 66f));
        UiBuild.Label(titleRect, spec.title, 50f, Cocoa, TextAnchor.MiddleLeft, bold: true);
        var descRect = UiBuild.Rect("Description", card.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(212f, -30f), new Vector2(370f, 56f));
        UiBuild.Label(descRect, spec.description, 32f, new Color(0.55f, 0.45f, 0.42f, 1f), TextAnchor.MiddleLeft);

        // A sticker on the icon's lower edge: "Lv" and the level.
        var badge = UiBuild.Rect("Level", card.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(109f, -66f), new Vector2(118f, 46f));
        UiBuild.Shadow(UiBuild.Image(badge, Color.white, 23f), new Vector2(0f, -4f), new Color(0.86f, 0.80f, 0.76f, 1f));
        UiBuild.Label(UiBuild.Rect("Caption", badge.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(44f, 40f)),
            "Lv", 26f, new Color(0.62f, 0.52f, 0.50f, 1f), TextAnchor.MiddleLeft, bold: true);
        // The text is a placeholder; the item keeps the label to write the real level into it.
        item.levelText = UiBuild.Label(UiBuild.Rect("Text", badge.transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(60f, 40f)),
            "0", 32f, Cocoa, TextAnchor.MiddleRight, bold: true);

        var buttonRect = UiBuild.Rect("Buy", card.transform, new Vector2(1f, 0.5f), new Vector2(-36f, 4f), new Vector2(250f, 112f));
        // The price text is a placeholder too, and the label comes back through costLabel so that
        // the item can update it. A corner radius of 44 on a height of 112 leaves short straight
        // sides.
        var button = UiBuild.Button(buttonRect, Mint, "<sprite=0> 0", 44f, Color.white, out var costLabel, 44f);
        costLabel.outlineWidth = 2f;
        costLabel.outlineColor = MintShadow;
        item.upgradeButton = buttonRect.gameObject;
        item.button = button;
        // Taken after UiBuild.Button, which supplies the Image. The item holds the image and its
        // shadow separately, since each has its own enabled and disabled colour.
        item.upgradeButtonImg = buttonRect.GetComponent<Image>()!;
        item.upgradeButtonShadow = UiBuild.Shadow(item.upgradeButtonImg, new Vector2(0f, -10f), MintShadow);
        item.upgradeCost = costLabel;
        item.enabledBaseColor = Mint;
        item.enabledShadowColor = MintShadow;
        item.disabledBaseColor = Greyed;
        item.disabledShadowColor = GreyedShadow;

        var bounce = buttonRect.gameObject.AddComponent<ButtonAnimator>();
        // A click reaches the animator and nothing else; hiring and buying hang on its
        // onClickEvents, so they happen when the animator raises those.
        button.onClick.AddListener(bounce.OnClick);
        // Items that hire nobody keep the default index -1 and skip this. Without a panel there is
        // nothing to hire through, so the card just buys its upgrade.
        if (spec.hireIndex >= 0 && panel is not null)
        {
            int index = spec.hireIndex;
            bounce.onClickEvents.AddListener(() => panel.UnlockWorker(index));
        }
        // Added after the hiring listener on purpose: listeners run in the order they were added,
        // so the worker is hired before the item is bought.
        bounce.onClickEvents.AddListener(item.UpgradeClicked);

        // Shares its centre with the buy button, 161 left of the card's right edge (101 + 60 and
        // 36 + 125), so that it can take the button's place.
        var tick = UiBuild.Rect("Tick", card.transform, new Vector2(1f, 0.5f), new Vector2(-101f, 0f), new Vector2(120f, 120f));
        BuildTick(tick);
        item.tickMark = tick.gameObject;
        // Cards start with the button showing; the item has the reference it needs to reveal the
        // tick.
        tick.gameObject.SetActive(false);
        return item;
    }

    // ---- drawn shapes ----

    /// <summary>A green disc with a check mark made of two rounded bars.</summary>
    private static void BuildTick(RectTransform at)
    {
        UiBuild.Image(at, new Color(0.45f, 0.80f, 0.55f, 1f), sprite: Disc);
        // The short stroke, turned left by 40 degrees. Its rounded lower end comes to about (-12,
        // -14) and that of the long stroke to about (-5, -14), so they overlap and form the corner
        // of the check mark.
        Bar(at, new Vector2(-20f, -4f), new Vector2(20f, 46f), 40f, Color.white);
        Bar(at, new Vector2(12f, 8f), new Vector2(20f, 76f), -38f, Color.white);
    }

    /// <summary>A pastel disc with a small picture of the stat drawn from rounded bars, discs and glyphs.</summary>
    private static void BuildIcon(RectTransform at, Icon icon, Color tint)
    {
        // Drawn first so that the shapes added below lie on top of it.
        UiBuild.Image(at, tint, sprite: Disc);
        var ink = Color.white;
        var dark = Cocoa;
        // Related icons share a base drawing and add one detail. There is no default case, so an
        // Icon value without a case shows as a plain tinted disc.
        switch (icon)
        {
            case Icon.Tray:
                Bar(at, new Vector2(0f, -30f), new Vector2(100f, 16f), 0f, ink);
                Dot(at, new Vector2(-28f, -4f), 34f, Strawberry);
                Dot(at, new Vector2(0f, 4f), 34f, Butter);
                Dot(at, new Vector2(28f, -4f), 34f, Mint);
                break;
            case Icon.Speed:
            case Icon.Shoes:
                // Two bars tilted 45 degrees either way meet at their inner ends and make an
                // arrowhead pointing right; the next pair repeats it 32 further on.
                Bar(at, new Vector2(-16f, 14f), new Vector2(16f, 44f), 45f, ink);
                Bar(at, new Vector2(-16f, -14f), new Vector2(16f, 44f), -45f, ink);
                Bar(at, new Vector2(16f, 14f), new Vector2(16f, 44f), 45f, ink);
                Bar(at, new Vector2(16f, -14f), new Vector2(16f, 44f), -45f, ink);
                // Shoes are the speed arrows with a dark line beneath them.
                if (icon == Icon.Shoes) Bar(at, new Vector2(0f, -48f), new Vector2(80f, 12f), 0f, dark);
                break;
            case Icon.Worker:
            case Icon.Assistant:
            case Icon.Cashier:
            case Icon.Customer:
                // A head and shoulders shared by four icons. Customer stays plain, while the
                // others get one bar: a stripe down the body, a band on top of the head or a line
                // across the shoulders.
                Dot(at, new Vector2(0f, 22f), 46f, ink);
                Bar(at, new Vector2(0f, -28f), new Vector2(74f, 46f), 0f, ink, 22f);
                if (icon == Icon.Cashier) Bar(at, new Vector2(0f, -28f), new Vector2(14f, 40f), 0f, Mint);
                if (icon == Icon.Assistant) Bar(at, new Vector2(0f, 46f), new Vector2(54f, 12f), 0f, Strawberry);
                if (icon == Icon.Worker) Bar(at, new Vector2(0f, -8f), new Vector2(84f, 10f), 0f, dark);
                break;
            case Icon.Crown:
                Bar(at, new Vector2(0f, -18f), new Vector2(80f, 30f), 0f, ink, 6f);
                // The outer points lean away from the middle one, 15 degrees to each side.
                Bar(at, new Vector2(-28f, 10f), new Vector2(16f, 40f), 15f, ink);
                Bar(at, new Vector2(0f, 16f), new Vector2(16f, 48f), 0f, ink);
                Bar(at, new Vector2(28f, 10f), new Vector2(16f, 40f), -15f, ink);
                break;
            case Icon.Coin:
            case Icon.Money:
                Dot(at, new Vector2(0f, 0f), 84f, new Color(1f, 0.82f, 0.35f, 1f));
                UiBuild.Label(UiBuild.Fill("Glyph", at.transform), icon == Icon.Coin ? "$" : "$$", 50f, dark, bold: true);
                break;
            case Icon.Box:
                Bar(at, new Vector2(0f, -6f), new Vector2(80f, 66f), 0f, ink, 8f);
                // Painted in the disc's own tint, so the strip looks like a gap between lid and
                // box.
                Bar(at, new Vector2(0f, 16f), new Vector2(80f, 10f), 0f, tint);
                break;
            case Icon.Clock:
                Dot(at, Vector2.Zero, 90f, ink);
                // The hands run from just past the centre, one up to y = 30 and one right to x =
                // 26, so they join in the middle and show three o'clock.
                Bar(at, new Vector2(0f, 14f), new Vector2(10f, 32f), 0f, dark);
                Bar(at, new Vector2(12f, 0f), new Vector2(28f, 10f), 0f, dark);
                break;
        }
    }

    /// <summary>
    /// A negative radius, the default, asks for fully rounded ends; zero or more is used as given.
    /// </summary>
    private static void Bar(RectTransform parent, Vector2 position, Vector2 size, float angle, Color color, float radius = -1f)
    {
        var r = UiBuild.Rect("Bar", parent.transform, UiBuild.Centre, position, size);
        r.transform.localRotation = Quaternion.Euler(0f, 0f, angle);
        // Half the shorter side makes a pill: a 100 by 16 bar gets a radius of 8. Raycasts are
        // turned off so that decoration does not catch clicks meant for what lies behind it.
        UiBuild.Image(r, color, radius < 0f ? MathF.Min(size.X, size.Y) * 0.5f : radius).raycastTarget = false;
    }

    /// <summary>
    /// Scales the shared disc sprite to the given diameter, so every size uses the same texture.
    /// </summary>
    private static void Dot(RectTransform parent, Vector2 position, float diameter, Color color)
    {
        var r = UiBuild.Rect("Dot", parent.transform, UiBuild.Centre, position, new Vector2(diameter, diameter));
        UiBuild.Image(r, color, sprite: Disc).raycastTarget = false;
    }
}
