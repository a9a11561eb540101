namespace Creamery.Game;

/// <summary>
/// Binds the designer's interface to the design game controller: each tap button pours while it is held, the
/// complete-order control scores, the next control serves the cone and returns to the shop once it is on the tray,
/// the retry control starts the day again, and the kind selector's control of the two-kinds variant loads the chosen
/// kind. The tap buttons, the badges over the machine's taps and the order card's flavour list take the current
/// level's flavours: their colours and, unless the player switched it off, their names and patterns, so no flavour is
/// told by colour alone. The result panel says why it offers only "Retry".
/// </summary>
public sealed class DesignerControls : Behaviour
{
    /// <summary>Time the served cone needs to settle on the tray before the shop comes back.</summary>
    public const float ServeSeconds = 0.5f;

    /// <summary>Preference: 1 (the default) shows flavour names and patterns in the designer, 0 colours only.</summary>
    public const string KEY_FLAVOURNAMES = PlayerSettings.FlavourNamesKey;

    public const string MatchReason = "Three stars: a match! It goes on every ice cream in your shop";
    public const string NoMatchReason2 = "Two stars: a match needs three, more than 85 % of the order. Try again!";
    public const string NoMatchReason1 = "One star: a match needs three, more than 85 % of the order. Try again!";

    /// <summary>One flavour's marks: a disc in its colour, its pattern over the disc and its name.</summary>
    [Serializable]
    public sealed class FlavourMark
    {
        public GameObject? root;
        public Image? disc;
        public Image? pattern;
        public Text? name;
    }

    /// <summary>Badges over the machine's taps, one per tap.</summary>
    public FlavourMark[] tapBadges = Array.Empty<FlavourMark>();

    /// <summary>The order card's list of the flavours the order needs, filled from the top.</summary>
    public FlavourMark[] orderFlavours = Array.Empty<FlavourMark>();

    /// <summary>The patterns over the tap buttons' inner discs.</summary>
    public Image[] tapButtonPatterns = Array.Empty<Image>();

    /// <summary>The result panel's line that says what the result means.</summary>
    public Text? resultReason;

    /// <summary>Whether names and patterns show now (read from the preference every frame, so changes apply live).</summary>
    public bool flavourNamesShown { get; private set; } = true;

    public iceCreamManager? manager;

    /// <summary>Hold-to-pour buttons, one per tap.</summary>
    public PointerEvents[] tapButtons = Array.Empty<PointerEvents>();

    /// <summary>Images of the tap buttons, coloured with their flavour's button colour.</summary>
    public Image[] tapButtonImages = Array.Empty<Image>();

    /// <summary>The inner discs of the tap buttons, in the flavour's tap colour.</summary>
    public Image[] tapButtonDrops = Array.Empty<Image>();

    /// <summary>The flavour names on the tap buttons.</summary>
    public Text[] tapButtonNames = Array.Empty<Text>();

    public Button? completeOrderButton;
    public Button? nextButton;
    public Button? retryButton;
    public Button? chooseKindButton;

    private int _colouredLevel = -1;
    private bool _bound;

    protected override void Awake() => Bind();

    /// <summary>Adds the listeners once.</summary>
    public void Bind()
    {
        if (_bound || manager is null) return;
        _bound = true;
        var m = manager;
        for (int i = 0; i < tapButtons.Length; i++)
        {
            int tap = i;
            tapButtons[i].onPointerDown.AddListener(() => m.startPouring(tap));
            tapButtons[i].onPointerUp.AddListener(() => m.stopPouring(tap));
        }
        completeOrderButton?.onClick.AddListener(m.compeleteOrder);
        nextButton?.onClick.AddListener(Next);
        retryButton?.onClick.AddListener(() => GameManager.Instance.RetryIceCream());
        chooseKindButton?.onClick.AddListener(() => m.LoadPoopLevelData(0));
    }

    private void Next()
    {
        manager!.deliverOrder();
        CancelInvoke(nameof(ReturnToShop));
        Invoke(nameof(ReturnToShop), ServeSeconds);
    }

    public void ReturnToShop() => GameManager.Instance.ReturnToGameplay();

    protected override void Update()
    {
        var m = manager;
        if (m is null || m.dispenerScript is null) return;
        bool names = PlayerSettings.FlavourNames(world.Store);
        if (m.level != _colouredLevel || names != flavourNamesShown)
        {
            _colouredLevel = m.level;
            flavourNamesShown = names;
            ShowFlavours(m, names);
        }
        UpdateResultReason(m);
    }

    private void ShowFlavours(iceCreamManager m, bool names)
    {
        var flavors = m.proceduralLvl ? m.proceduralFlavors : m.levelFlavors;
        var table = m.dispenerScript!._flavorConfig.flavorData;
        for (int i = 0; i < flavors.Length; i++)
        {
            int id = flavors[i];
            var flavour = table[id];
            if (i < tapButtonImages.Length && tapButtonImages[i] is not null) tapButtonImages[i].color = flavour.tapBtnColor;
            if (i < tapButtonDrops.Length && tapButtonDrops[i] is not null) tapButtonDrops[i].color = flavour.tapColor;
            if (i < tapButtonNames.Length && tapButtonNames[i] is not null)
            {
                tapButtonNames[i].text = flavour.flavorName;
                tapButtonNames[i].gameObject.SetActive(names);
            }
            if (i < tapButtonPatterns.Length && tapButtonPatterns[i] is not null)
                Pattern(tapButtonPatterns[i], id, flavour.tapColor, names);
            if (i < tapBadges.Length) Mark(tapBadges[i], id, flavour, names);
        }

        // the order lists the flavours its target holds, in tap order
        int shown = 0;
        for (int j = 0; j < flavors.Length && j < m.Targets.Length; j++)
        {
            if (m.Targets[j] <= 0 || shown >= orderFlavours.Length) continue;
            Mark(orderFlavours[shown++], flavors[j], table[flavors[j]], names);
        }
        for (int k = shown; k < orderFlavours.Length; k++) orderFlavours[k].root?.SetActive(false);
    }

    private static void Mark(FlavourMark mark, int id, flavorData flavour, bool names)
    {
        mark.root?.SetActive(true);
        if (mark.disc is not null) mark.disc.color = flavour.tapColor;
        if (mark.pattern is not null) Pattern(mark.pattern, id, flavour.tapColor, names);
        if (mark.name is not null)
        {
            mark.name.text = flavour.flavorName;
            mark.name.gameObject.SetActive(names);
        }
    }

    private static void Pattern(Image image, int id, Color under, bool shown)
    {
        image.sprite = FlavourPatterns.For(id);
        image.color = FlavourPatterns.InkOver(under);
        image.gameObject.SetActive(shown);
    }

    /// <summary>Once a result control has popped in, the line under the bar says what the result means.</summary>
    private void UpdateResultReason(iceCreamManager m)
    {
        if (resultReason is null) return;
        string? line = null;
        var gm = GameManager.Instance;
        bool poop = gm is not null && gm.isPoopScene;
        if (!poop && m.retryButton is { activeSelf: true })
            line = m.percentage > 60f ? NoMatchReason2 : NoMatchReason1;
        else if (!poop && m.nextButton is { activeSelf: true })
            line = MatchReason;
        if (line is not null && !ReferenceEquals(resultReason.text, line)) resultReason.text = line;
        if (resultReason.gameObject.activeSelf != (line is not null)) resultReason.gameObject.SetActive(line is not null);
    }
}
