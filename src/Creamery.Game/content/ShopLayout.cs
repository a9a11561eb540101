namespace Creamery.Game;

/// <summary>
/// The authored shop: where every place stands, what it costs and holds, and the money of a new game. Read from
/// data/Shop/ShopLayout.json; the numbers are chosen so that the onboarding runs its course (see data/Shop/README.md).
/// </summary>
public sealed class ShopLayout
{
    public double defaultMoney;
    /// <summary>The shop floor's rectangle on the ground (x and z).</summary>
    public float floorMinX, floorMaxX, floorMinZ, floorMaxZ;
    public float wallHeight = 2.2f;
    public float frontWallHeight = 0.5f;
    /// <summary>The walkable strip outside the door where customers appear.</summary>
    public float outsideMinX, outsideMaxX, outsideMinZ, outsideMaxZ;

    public PlaceLayout camera = new();
    public float cameraFieldOfView = 50f;
    /// <summary>Onboarding views: this offset from the place, looking down at <see cref="viewPitch"/> degrees.</summary>
    public Vector3 viewOffset;
    public float viewPitch;

    public PlaceLayout player = new();
    /// <summary>The door's hinge; the leaf opens about it.</summary>
    public PlaceLayout door = new();
    public float doorWidth = 1.6f;
    public List<Vector3> doorPath = new();
    public List<Vector3> customerSpawnPoints = new();

    public PlaceLayout pantry = new();
    public CounterLayout counter = new();
    public PlaceLayout upgradeCenter = new();
    public PlaceLayout customerUpgradeCenter = new();
    public List<AreaLayout> areas = new();
}

/// <summary>A position on the floor and a turn about the vertical.</summary>
public sealed class PlaceLayout
{
    public Vector3 position;
    public float yaw;
    /// <summary>Pitch for cameras; 0 for places on the floor.</summary>
    public float pitch;
}

public sealed class CounterLayout
{
    public PlaceLayout place = new();
    /// <summary>Queue places, first one nearest the counter, spaced along +z.</summary>
    public int queueCount = 8;
    public float queueSpacing = 0.85f;
    public Vector3 queueStart;
    public Vector3 cashierPosition;
    public List<Vector3> cashStacks = new();
    public Vector3 defaultCashTarget;
}

public sealed class AreaLayout
{
    public string name = "";
    public bool isUnlocked;
    public int price;
    /// <summary>The zone's rectangle, tinted while locked.</summary>
    public float minX, maxX, minZ, maxZ;
    /// <summary>Where the pay spot lies; unused for an area that starts open.</summary>
    public Vector3 payPosition;
    /// <summary>The area is presented by the zone onboarding (and so has an onboarding view).</summary>
    public bool hasOnboardingView;
    /// <summary>Index of the area whose content holds this area's pay spot, or −1 for the shop itself.</summary>
    public int payParentArea = -1;
    public List<SellingPointLayout> sellingPoints = new();
    public List<OnlineShopLayout> onlineShops = new();
    public List<MoneyPileLayout> moneyPiles = new();
    /// <summary>The customers' upgrade centre stands in this area's content.</summary>
    public bool holdsCustomerUpgradeCenter;
}

public sealed class SellingPointLayout
{
    public PlaceLayout place = new();
    public bool isUnlocked;
    public int price;
    public int capacity;
    /// <summary>Ice creams on the table in a new game.</summary>
    public int stock;
}

public sealed class OnlineShopLayout
{
    public PlaceLayout place = new();
    public int price;
}

public sealed class MoneyPileLayout
{
    public Vector3 position;
    public int amount;
}
