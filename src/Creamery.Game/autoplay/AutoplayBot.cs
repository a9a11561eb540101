namespace Creamery.Game;

/// <summary>
/// Plays the shop like a person with one thumb: it picks a place, walks there along a path on the navigation grid by
/// holding the joystick towards the next corner, lets go to stand still inside the place's trigger volume, and presses
/// the buttons of the upgrade panels with a finger on the screen. It follows the quest pointer while it shows; without
/// it, it stocks from the pantry, serves at the counter, picks up tips and money piles, pays for the cheapest locked
/// place it can afford, hires and upgrades at the upgrade centres, and empties the online shops. In the designer it
/// hands over to a <see cref="DesignerAutoplay"/> that pours, serves and comes back. This file holds the frame and
/// the shared state; each job has its own part: <c>.Planning</c>, <c>.Walking</c>, <c>.Panels</c>, <c>.Designer</c>.
/// </summary>
public sealed partial class AutoplayBot : Behaviour
{
    public enum Goal { None, Pantry, Stock, Counter, CollectCash, Pay, Upgrades, OnlineShop, Pickup, Idle }

    /// <summary>Seconds before the same upgrade centre is visited again after its panel was closed.</summary>
    public float upgradeVisitCooldown = 15f;
    /// <summary>Distance at which a corner of the path counts as reached.</summary>
    public float cornerRadius = 0.3f;
    /// <summary>Bundles lying at the counter before the bot walks over to collect them (with a cashier hired).</summary>
    public int cashToCollect = 6;

    public Goal goal => _goal;
    /// <summary>Told of every new goal (for logs and tests): the time, the goal and the place's name.</summary>
    public Action<string>? trace;
    public DesignerAutoplay? designer => _designer;
    /// <summary>Panel buttons pressed so far (tabs, items and close).</summary>
    public int pressCount => _pressCount;

    private AutoplayInput? _input;

    private Goal _goal;
    private InteractionPoint? _point;
    private bool _arrived;
    private float _goalTime;
    private float _standTime;

    private int _pressPhase;
    private float _pressCooldown;
    private int _pressCount;
    private UpgradePanel? _panel;
    private float _nextGeneralVisit;
    private float _nextCustomerVisit;
    private float _nextOnlineShopVisit;

    /// <summary>Pickups the bot could not reach; it leaves them be, as a person would.</summary>
    private readonly HashSet<GameObject> _unreachable = new();

    private DesignerAutoplay? _designer;

    /// <summary>Puts a bot into the current world's scene; it takes over the input from its first frame.</summary>
    public static AutoplayBot Attach()
    {
        var go = new GameObject("AutoplayBot");
        return go.AddComponent<AutoplayBot>();
    }

    protected override void Awake()
    {
        _input = new AutoplayInput(world.Input.Source);
        world.Input.Source = _input;
    }

    protected override void OnDestroy()
    {
        if (_input is not null && world.Input.Source == _input) world.Input.Source = _input.inner;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.player is null || _input is null) return;
        float dt = Time.deltaTime;
        if (_pressCooldown > 0f) _pressCooldown -= dt;

        if (_pressPhase == 1)
        {
            // the finger was down for one frame: lifting it over the button clicks it
            _input.pointerHeld = false;
            _pressPhase = 0;
            // the item's purchase runs when its button's bounce ends; the next press waits for it
            _pressCooldown = 0.8f;
            return;
        }

        if (InDesigner(gm, dt))
        {
            LetGo();
            return;
        }

        var panel = OpenPanel(gm);
        if (panel is not null)
        {
            LetGo();
            HandlePanel(gm, panel, dt);
            return;
        }
        _panel = null;

        if (_goal == Goal.None) Decide(gm);
        if (_goal == Goal.None)
        {
            LetGo();
            return;
        }

        _goalTime += dt;
        if (!_arrived)
        {
            if (ReachedGoal(gm))
            {
                _arrived = true;
                LetGo();
            }
            else
            {
                Walk(gm, dt);
                return;
            }
        }

        LetGo();
        _standTime += dt;
        if (GoalDone(gm)) _goal = Goal.None;
    }
}
