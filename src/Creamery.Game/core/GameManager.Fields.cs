namespace Creamery.Game;

/// <summary>The scene references, run-time lists and flags that the rest of the game reads through <see cref="Instance"/>.</summary>
public partial class GameManager
{
    /// <summary>
    /// The one game manager of this thread's world (thread-static so parallel headless worlds stay apart); null once
    /// it is destroyed, so the next world built on the thread never reads the last one's while it starts.
    /// </summary>
    public static GameManager Instance
    {
        get => Object.IsAlive(s_instance) ? s_instance! : null!;
        set => s_instance = value;
    }

    [ThreadStatic] private static GameManager? s_instance;

    // ---- scene variants ----

    /// <summary>The designer offers a choice of two kinds of ice cream, and no workers are spawned.</summary>
    public bool isPoopScene;
    /// <summary>The kind chosen in the designer of the two-kinds variant.</summary>
    public bool isPoopIceCream;
    /// <summary>A crowd of standing customers that idle and can be made to cry.</summary>
    public bool isGlowingScene;
    public GameObject? glow;
    public Animator[] glowSceneNPCAnimators = Array.Empty<Animator>();
    /// <summary>Only VIP customers come.</summary>
    public bool spawnOnlyVIPs;
    /// <summary>Carried ice creams are piled on a stack point instead of trays.</summary>
    public bool stackIceCream;
    public float stackOffset;

    // ---- level ----

    /// <summary>−99 disables level loading, −1 loads the stored level index, n loads index n − 1.</summary>
    public int testLevel = -99;
    public int levelIndex;
    public int maxLevels = 1;

    // ---- scene references ----

    public Joystick joystick = null!;
    public PlayerController player = null!;
    public NPCManager npcManager = null!;
    public Pantry pantry = null!;
    public GameObject? flavorOfTheDaySetup;
    public UpgradeCenter upgradeCenter = null!;
    public UpgradePanel upgradePanel = null!;
    public UpgradePanel customerUpgradePanel = null!;
    public UpgradePanel onlineShopUpgradePanel = null!;
    public GemMagnetEffect gemMagnetScript = null!;
    public iceCreamManager iceCreamManager = null!;
    public IceCream? dailyIceCream;
    public QuestPointer questPointer = null!;

    // ---- run-time lists ----

    public readonly List<Worker> assistants = new();
    public readonly List<Move3DObjectTowardsUI> cashList = new();
    public readonly List<SellingPoint> unlockedSellingPoints = new();
    public readonly List<IceCream> iceCreamList = new();

    // ---- money ----

    public double moneyOwned;

    // ---- designed ice cream ----

    public Mesh? iceCreamMesh;
    public List<Material>? iceCreamMaterials;
    public GameObject? spawnedDailyIceCream;

    // ---- customer feedback ----

    /// <summary>Lines a customer can show when the ice cream does not match the flavour of the day.</summary>
    public string[] customerDislikeFeedbackList = Array.Empty<string>();

    // ---- templates ----

    public GameObject iceCreamPrefab = null!;
    public GameObject cashStackPrefab = null!;
    public GameObject tipStackPrefab = null!;
    public GameObject workerPrefab = null!;
    public GameObject? cashIconPrefab;
    public GameObject? parcelPrefab;

    // ---- user interface ----

    public GameObject touchBlocker = null!;
    public Image transitionPanel = null!;
    public Image iceCreamTransitionPanel = null!;
    public GameObject? winPanel;
    public GameObject? losePanel;
    public GameObject? confetti;
    public Text? levelNumber;
    public Text coinsText = null!;
    public Transform? cashIcon;
    public Transform cashPanel = null!;
    public Text? currentDayText;
    public Text? dayCycleTimeLeft;
    public Slider? currentDaySlider;
    public GameObject? mainSceneUI;
    public GameObject? iceCreamSceneUI;

    // ---- camera ----

    public Camera mainCam = null!;
    public camFollow camFollow = null!;
    public float defaultFOV;
    public Transform defaultCamPosition = null!;
}
