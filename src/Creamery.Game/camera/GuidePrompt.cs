namespace Creamery.Game;

/// <summary>
/// The one-line prompts that tell a new player what to do next and where, and the walking hint shown until the
/// player first walks. The line follows the onboarding as the places show it: the guidance arrow that is on says
/// where to go, and where no arrow is on, what the player is doing says what comes next. Once the onboarding is over
/// a line shows only for a new place to buy, for <see cref="ReminderSeconds"/> (the arrow stays), and for as long as
/// a new day's design is wanted.
/// </summary>
public sealed class GuidePrompt : Behaviour
{
    public const string Welcome = "Customers are coming: wait for them at the counter";
    public const string GoToCounter = "A customer wants to pay: go to the counter";
    public const string StayAtCounter = "Stay at the counter to take the money";
    public const string GoToPantry = "The table is empty: fill your tray at the pantry";
    public const string FillingTray = "Wait here while your tray fills up";
    public const string StockTable = "Bring the ice creams to the empty table";
    public const string CollectCash = "Take the customers' money at the counter";
    public const string BuyTable = "A new table! Stand on its price to buy it";
    public const string BuyZone = "A new zone! Stand on its price to open it";
    public const string VisitUpgrades = "Walk into the upgrade centre to buy upgrades";
    public const string DesignFlavour = "New flavour of the day: design it at the pantry";
    public const string WalkHint = "Drag or use WASD to walk";

    /// <summary>How long the line about a new place to buy shows; the place's arrow goes on pointing at it.</summary>
    public const float ReminderSeconds = 20f;

    /// <summary>Ground speed, in metres a second, from which the player counts as walking.</summary>
    public const float WalkingSpeed = 0.5f;

    public GameObject? promptPanel;
    public Text? promptText;
    public GameObject? walkHint;

    /// <summary>True once the player has walked in this run; the walking hint stays away from then on.</summary>
    public bool hasWalked;

    /// <summary>The line shown now, or null when none is.</summary>
    public string? current { get; private set; }

    private string? _line;
    private float _lineTime;

    /// <summary>Shown again (back from the designer), the line is brought up to date before it is drawn.</summary>
    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.player is null) return;
        if (!hasWalked && gm.player.isTouching)
        {
            var v = gm.player.rb.velocity;
            if (v.X * v.X + v.Z * v.Z > WalkingSpeed * WalkingSpeed) hasWalked = true;
        }
        _lineTime += Time.deltaTime;
        Refresh();
    }

    private void Refresh()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.player is null) return;
        string? line = LineFor(gm);
        if (!ReferenceEquals(line, _line))
        {
            _line = line;
            _lineTime = 0f;
        }
        if (IsReminder(line) && _lineTime >= ReminderSeconds) line = null;
        // the panel is checked as well: a line picked before the panel was wired (or hidden by its builder) still shows
        if (!ReferenceEquals(line, current) || (promptPanel is not null && promptPanel.activeSelf != (line is not null)))
        {
            current = line;
            if (promptText is not null && line is not null) promptText.text = line;
            promptPanel?.SetActive(line is not null);
        }
        bool hint = !hasWalked && !gm.isOnboardingDone;
        if (walkHint is not null && walkHint.activeSelf != hint) walkHint.SetActive(hint);
    }

    /// <summary>Which line belongs to the shop's state now (null for none).</summary>
    public static string? LineFor(GameManager gm)
    {
        var player = gm.player;
        var at = player.currentInteractionPoint;
        if (!gm.isOnboardingDone)
        {
            if (ArrowOn(gm.cashCounter)) return GoToCounter;
            if (ArrowOn(gm.pantry)) return GoToPantry;
            var first = FirstTable(gm);
            if (ArrowOn(first)) return StockTable;
            if (at is not null && at == gm.cashCounter) return StayAtCounter;
            bool pantryShown = gm.pantry is not null && gm.pantry.gameObject.activeInHierarchy;
            if (!pantryShown) return Welcome;
            if (at is not null && at == gm.pantry && player.data.currentCapacity < player.data.maxCapacity) return FillingTray;
            if (player.data.currentCapacity > 0 && first is not null && first.data.currentCapacity < first.data.maxCapacity) return StockTable;
            if (first is not null && first.data.currentCapacity == 0) return GoToPantry;
            return CollectCash;
        }

        if (gm.isDayCycleUnlocked && !gm.doesIceCreamMatch && gm.pantry is not null && gm.pantry.gameObject.activeInHierarchy)
            return DesignFlavour;
        // the first steps can end at the counter just as the first table empties: while the pantry's arrow is on and
        // nothing is carried, the empty table comes before any place to buy
        var firstTable = FirstTable(gm);
        if (ArrowOn(gm.pantry) && player.data.currentCapacity == 0 && firstTable is not null && firstTable.data.currentCapacity == 0)
            return GoToPantry;
        if (ArrowOn(gm.upgradeCenter)) return VisitUpgrades;
        foreach (var area in gm.unlockableAreas)
        {
            if (ArrowOn(area)) return BuyZone;
            foreach (var sp in area.sellingPoints)
                if (ArrowOn(sp)) return BuyTable;
        }
        return null;
    }

    private static bool IsReminder(string? line) =>
        ReferenceEquals(line, BuyTable) || ReferenceEquals(line, BuyZone) || ReferenceEquals(line, VisitUpgrades);

    private static bool ArrowOn(InteractionPoint? place) =>
        place is not null && place.onboardingArrow is { } arrow && arrow.activeInHierarchy;

    private static SellingPoint? FirstTable(GameManager gm) =>
        gm.unlockableAreas.Length > 0 && gm.unlockableAreas[0].sellingPoints.Length > 0 ? gm.unlockableAreas[0].sellingPoints[0] : null;
}
