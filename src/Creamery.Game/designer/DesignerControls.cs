namespace Creamery.Game;

/// <summary>
/// Binds the designer's interface to the design game controller: each tap button pours while it is held, the
/// complete-order control scores, the next control serves the cone and returns to the shop once it is on the tray,
/// the retry control starts the day again, and the kind selector's control of the two-kinds variant loads the chosen
/// kind. The tap buttons take the colours of the current level's flavours.
/// </summary>
public sealed class DesignerControls : Behaviour
{
    /// <summary>Time the served cone needs to settle on the tray before the shop comes back.</summary>
    public const float ServeSeconds = 0.5f;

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
        if (m is null || m.dispenerScript is null || m.level == _colouredLevel) return;
        _colouredLevel = m.level;
        var flavors = m.proceduralLvl ? m.proceduralFlavors : m.levelFlavors;
        var table = m.dispenerScript._flavorConfig.flavorData;
        for (int i = 0; i < tapButtonImages.Length && i < flavors.Length; i++)
        {
            var flavour = table[flavors[i]];
            if (tapButtonImages[i] is not null) tapButtonImages[i].color = flavour.tapBtnColor;
            if (i < tapButtonDrops.Length && tapButtonDrops[i] is not null) tapButtonDrops[i].color = flavour.tapColor;
            if (i < tapButtonNames.Length && tapButtonNames[i] is not null) tapButtonNames[i].text = flavour.flavorName;
        }
    }
}
