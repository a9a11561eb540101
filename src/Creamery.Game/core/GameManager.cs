using System.Globalization;

namespace Creamery.Game;

/// <summary>
/// The game-core object of the shop scene. This file holds the save file and its persistence: the preference keys,
/// building or loading the record tree, binding its records to the scene's areas, selling points, online shops and
/// money piles by reference, and storing it on pause and on destruction.
/// </summary>
public partial class GameManager : Behaviour
{
    // ---- preference keys ----

    /// <summary>JSON of the save tree.</summary>
    public const string KEY_SAVEFILE = "SaveFile";
    /// <summary>Money owned, as the decimal text of a double.</summary>
    public const string KEY_MONEYOWNED = "MoneyOwned";
    public const string KEY_ONBOARDING = "Onboarding_Basic";
    public const string KEY_ONBOARDINGZONE = "Onboarding_Zone";
    public const string KEY_ONBOARDINGUPGRADE = "Onboarding_Upgrade";
    /// <summary>
    /// The day-cycle flag shares its key with the upgrade onboarding: setting either makes both true at the next start.
    /// </summary>
    public const string KEY_DAYCYCLEUNLOCK = "Onboarding_Upgrade";
    public const string KEY_CHARACTERMODEL = "CharacterModel";
    /// <summary>
    /// A save file that could not be read is kept here before a new tree replaces it, so that the player's progress
    /// can still be recovered by hand.
    /// </summary>
    public const string KEY_SAVEFILE_CORRUPT = "SaveFile_corrupt";

    // ---- level and save ----

    /// <summary>The areas of the level, in the order that the save file follows.</summary>
    public UnlockableArea[] unlockableAreas = Array.Empty<UnlockableArea>();
    /// <summary>The save file in memory; it owns every record that the scene objects hold.</summary>
    public SavedData saveFile = null!;
    public CashCounter cashCounter = null!;

    /// <summary>The same record as <c>saveFile.workerUpgradeData</c>.</summary>
    public WorkerUpgradeData workerUpgradeData = null!;
    /// <summary>The same record as <c>saveFile.customerUpgradeData</c>.</summary>
    public CustomerUpgradeData customerUpgradeData = null!;

    /// <summary>Kept equal to <c>saveFile.currentDay</c> by writing both.</summary>
    public int currentDay;
    /// <summary>Kept equal to <c>saveFile.doesIceCreamMatch</c> by writing both.</summary>
    public bool doesIceCreamMatch;

    // ---- onboarding flags and player choices ----

    public bool isOnboardingDone;
    public bool isZoneUnlockOnboardingDone;
    public bool isUpgradeOnboardingDone;
    public bool isDayCycleUnlocked;
    public int characterModelsIndex;

    /// <summary>Money of a new game.</summary>
    public double defaultMoney;

    private PreferenceStore Store => world.Store;
    private bool HasSaveFile => saveFile is not null;

    // ---- persistence ----

    /// <summary>Loads the stored save file, or builds a new one from the scene when there is none.</summary>
    public void LoadSaveFile()
    {
        if (Store.HasKey(KEY_SAVEFILE)) LoadExistingData();
        else CreateNewData();
    }

    /// <summary>
    /// Parses the stored save file into a new tree and hands every scene object its record. A text that does not
    /// parse is kept under <see cref="KEY_SAVEFILE_CORRUPT"/> and a new tree is built from the scene instead.
    /// </summary>
    public void LoadExistingData()
    {
        string json = Store.GetString(KEY_SAVEFILE, "");
        SavedData? loaded = null;
        string? fault = null;
        try
        {
            loaded = RecordJson.FromJson<SavedData>(json);
            if (loaded is null) fault = "it holds no record";
        }
        catch (Exception e)
        {
            fault = e.Message;
        }
        if (loaded is null)
        {
            Store.SetString(KEY_SAVEFILE_CORRUPT, json);
            Debug.LogWarning($"save file could not be read ({fault}); kept it under \"{KEY_SAVEFILE_CORRUPT}\" and started a new one");
            CreateNewData();
            return;
        }

        saveFile = loaded;
        saveFile.allAreas ??= new List<Area>();
        int mended = 0;
        for (int i = 0; i < unlockableAreas.Length; i++)
        {
            var scene = unlockableAreas[i];
            var area = AreaAt(i, ref mended);
            scene.data = area.areaData;
            for (int j = 0; j < scene.sellingPoints.Length; j++)
                scene.sellingPoints[j].data = EntryAt(area.sellingPoints, j, scene.sellingPoints[j].data, ref mended);
            for (int j = 0; j < scene.onlineShops.Length; j++)
                scene.onlineShops[j].data = EntryAt(area.onlineShops, j, scene.onlineShops[j].data, ref mended);
            for (int j = 0; j < scene.moneyPiles.Length; j++)
                scene.moneyPiles[j].data = EntryAt(area.moneyPiles, j, scene.moneyPiles[j].data, ref mended);
        }
        if (saveFile.workerUpgradeData is null) { saveFile.workerUpgradeData = new WorkerUpgradeData(); mended++; }
        if (saveFile.customerUpgradeData is null) { saveFile.customerUpgradeData = new CustomerUpgradeData(); mended++; }
        var notes = new List<string>();
        if (mended > 0)
            notes.Add($"lacked {mended} record(s) of this level, filled in from the level's authored values (upgrade levels at 0)");
        ClampSavedValues(notes);
        if (notes.Count > 0) Debug.LogWarning($"save file {string.Join("; ", notes)}");

        currentDay = saveFile.currentDay;
        workerUpgradeData = saveFile.workerUpgradeData;
        customerUpgradeData = saveFile.customerUpgradeData;
        doesIceCreamMatch = saveFile.doesIceCreamMatch;
        if (cashCounter is not null) cashCounter.isCashierUnlocked = saveFile.isCashierUnlocked;

        SpawnAssistants();
    }

    /// <summary>
    /// Brings stored values the scene cannot hold back into range, in the one warning of the load: more assistants than
    /// there are places at the pantry, stock above a selling point's limit or its places, a day before the first.
    /// </summary>
    private void ClampSavedValues(List<string> notes)
    {
        var fixes = new List<string>();
        int places = pantry is not null ? pantry.assistantSpawnPoints.Length : 3;
        if (saveFile.unlockedAssistants < 0 || saveFile.unlockedAssistants > places)
        {
            fixes.Add($"unlockedAssistants {saveFile.unlockedAssistants} -> {Math.Clamp(saveFile.unlockedAssistants, 0, places)}");
            saveFile.unlockedAssistants = Math.Clamp(saveFile.unlockedAssistants, 0, places);
        }
        if (saveFile.currentDay < 1)
        {
            fixes.Add($"currentDay {saveFile.currentDay} -> 1");
            saveFile.currentDay = 1;
        }
        if (saveFile.currentTimeElapsed < 0)
        {
            fixes.Add($"currentTimeElapsed {saveFile.currentTimeElapsed} -> 0");
            saveFile.currentTimeElapsed = 0;
        }
        foreach (var area in unlockableAreas)
        {
            foreach (var sp in area.sellingPoints)
            {
                var d = sp.data;
                int limit = sp.iceCreamPoints.Length > 0 ? sp.iceCreamPoints.Length : Math.Max(d.maxCapacity, 0);
                if (d.maxCapacity < 0 || d.maxCapacity > limit)
                {
                    fixes.Add($"{sp.name} maxCapacity {d.maxCapacity} -> {Math.Clamp(d.maxCapacity, 0, limit)}");
                    d.maxCapacity = Math.Clamp(d.maxCapacity, 0, limit);
                }
                if (d.currentCapacity < 0 || d.currentCapacity > d.maxCapacity)
                {
                    fixes.Add($"{sp.name} currentCapacity {d.currentCapacity} -> {Math.Clamp(d.currentCapacity, 0, d.maxCapacity)}");
                    d.currentCapacity = Math.Clamp(d.currentCapacity, 0, d.maxCapacity);
                }
            }
            foreach (var shop in area.onlineShops)
            {
                var d = shop.data;
                if (d.currentCapacity < 0)
                {
                    fixes.Add($"{shop.name} currentCapacity {d.currentCapacity} -> 0");
                    d.currentCapacity = 0;
                }
            }
        }
        if (fixes.Count > 0) notes.Add($"held values out of range, clamped: {string.Join(", ", fixes)}");
    }

    /// <summary>
    /// Builds a new tree out of the records the scene objects already carry (the very objects, not copies), then
    /// stores it (which only happens once the basic onboarding is done).
    /// </summary>
    public void CreateNewData()
    {
        saveFile = new SavedData();
        for (int i = 0; i < unlockableAreas.Length; i++)
            saveFile.allAreas.Add(NewAreaOf(unlockableAreas[i]));

        saveFile.currentDay = 1;
        saveFile.workerUpgradeData = new WorkerUpgradeData();
        saveFile.customerUpgradeData = new CustomerUpgradeData();
        saveFile.doesIceCreamMatch = false;
        saveFile.isCashierUnlocked = false;
        saveFile.unlockedAssistants = 0;

        MirrorSaveFile(cashierUnlocked: false);
        StoreSaveFile();
    }

    /// <summary>Writes the save tree under <see cref="KEY_SAVEFILE"/>, but only once the basic onboarding is done.</summary>
    public void StoreSaveFile()
    {
        if (!isOnboardingDone || !HasSaveFile) return;
        // the tree is written at every flush of the store, as UTF-8 the store keeps in a buffer of its own: no string
        // is made, whether it changed or not
        Store.SetStringUtf8(KEY_SAVEFILE, _treeWriter.Write(saveFile));
    }

    private readonly RecordJson.Utf8Writer _treeWriter = new();
    private Action? _storeOnFlush;

    /// <summary>
    /// Puts the tree into the store just before each of its writes (a few times a second of game time at most), so
    /// every purchase, unlock, hire, upgrade, stock and payment change reaches the disk in the same write as the money.
    /// </summary>
    private void StoreTreeWithEveryWrite()
    {
        _storeOnFlush ??= StoreSaveFile;
        Store.Flushing -= _storeOnFlush;
        Store.Flushing += _storeOnFlush;
    }

    /// <summary>
    /// Developer hook: unlocks every area, selling point and online shop, fills the selling points, makes every money
    /// pile collectable again, hires the cashier and three assistants, resets the upgrade levels and marks the
    /// onboarding as done. Scene objects show the change the next time they refresh themselves.
    /// </summary>
    public void UnlockEverything()
    {
        // a developer may call this before anything was loaded
        if (!HasSaveFile) LoadSaveFile();
        int mended = 0;
        for (int i = 0; i < unlockableAreas.Length; i++)
        {
            var scene = unlockableAreas[i];
            var area = AreaAt(i, ref mended);
            scene.data.isUnlocked = true;
            for (int j = 0; j < scene.sellingPoints.Length; j++)
            {
                var sp = scene.sellingPoints[j];
                sp.data = EntryAt(area.sellingPoints, j, sp.data, ref mended);
                sp.data.isUnlocked = true;
                sp.data.currentCapacity = sp.data.maxCapacity;
            }
            for (int j = 0; j < scene.onlineShops.Length; j++)
            {
                var shop = scene.onlineShops[j];
                shop.data = EntryAt(area.onlineShops, j, shop.data, ref mended);
                shop.data.isUnlocked = true;
            }
            for (int j = 0; j < scene.moneyPiles.Length; j++)
                scene.moneyPiles[j].data.isUsed = false;
        }

        saveFile.currentDay = 1;
        saveFile.workerUpgradeData = new WorkerUpgradeData();
        saveFile.customerUpgradeData = new CustomerUpgradeData();
        saveFile.doesIceCreamMatch = false;
        saveFile.isCashierUnlocked = true;
        saveFile.unlockedAssistants = 3;
        MirrorSaveFile(cashierUnlocked: true);

        Store.SetInt(KEY_ONBOARDING, 1);
        Store.SetInt(KEY_ONBOARDINGZONE, 1);
        Store.SetInt(KEY_ONBOARDINGUPGRADE, 1);
        Store.SetInt(KEY_DAYCYCLEUNLOCK, 1);

        StoreSaveFile();
        SpawnMissingWorkers();
    }

    /// <summary>Creates the cashier and the assistants the save file counts that are not in the scene yet.</summary>
    private void SpawnMissingWorkers()
    {
        if (upgradeCenter is null) return;
        if (saveFile.isCashierUnlocked && (cashCounter is null || !Object.IsAlive(cashCounter.cashier)))
        {
            upgradeCenter.SpawnWorker(0);
            if (cashCounter is not null) cashCounter.Unlock();
        }
        if (spawnOnlyVIPs || isGlowingScene || isPoopScene) return;
        assistants.RemoveAll(a => !Object.IsAlive(a));
        while (assistants.Count < saveFile.unlockedAssistants) upgradeCenter.SpawnWorker(assistants.Count + 1);
    }

    /// <summary>
    /// Reads the onboarding flags and the character model. A flag counts as set only when its stored value is 1; the
    /// upgrade onboarding and the day cycle read the same key.
    /// </summary>
    internal void ReadOnboardingFlags()
    {
        isOnboardingDone = Store.GetInt(KEY_ONBOARDING, 0) == 1;
        isZoneUnlockOnboardingDone = Store.GetInt(KEY_ONBOARDINGZONE, 0) == 1;
        isUpgradeOnboardingDone = Store.GetInt(KEY_ONBOARDINGUPGRADE, 0) == 1;
        isDayCycleUnlocked = Store.GetInt(KEY_DAYCYCLEUNLOCK, 0) == 1;
        characterModelsIndex = Store.GetInt(KEY_CHARACTERMODEL, 0);
    }

    /// <summary>
    /// The stored money, or <see cref="defaultMoney"/> when there is none. A text that is not a finite number also
    /// gives <see cref="defaultMoney"/>, with one warning line.
    /// </summary>
    internal double ReadStoredMoney()
    {
        if (!Store.HasKey(KEY_MONEYOWNED)) return defaultMoney;
        string text = Store.GetString(KEY_MONEYOWNED, "");
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out double money) || !double.IsFinite(money))
        {
            Debug.LogWarning($"stored money {Quoted(text)} is not a number; starting with {defaultMoney.ToString(CultureInfo.CurrentCulture)}");
            return defaultMoney;
        }
        if (money < 0 || money > MaxMoney)
        {
            double clamped = Math.Clamp(money, 0, MaxMoney);
            Debug.LogWarning($"stored money {Quoted(text)} is out of range; starting with {clamped.ToString(CultureInfo.CurrentCulture)}");
            return clamped;
        }
        return money;
    }

    /// <summary>More money than play can earn (a trillion); a stored amount above it is damage.</summary>
    public const double MaxMoney = 1e12;

    /// <summary>A stored text for a log line: quoted, and cut short when long so that damage is not echoed whole.</summary>
    internal static string Quoted(string text) =>
        text.Length <= 40 ? $"\"{text}\"" : $"\"{text[..40]}…\" ({text.Length} characters)";

    /// <summary>Stores an amount of money as the shortest decimal text that reads back to the same double.</summary>
    internal void StoreMoney(double amount)
    {
        // the same text as amount.ToString, written as UTF-8 into the store's buffer: no string for every coin
        Span<byte> text = stackalloc byte[64];
        if (amount.TryFormat(text, out int length, default, CultureInfo.CurrentCulture)) Store.SetStringUtf8(KEY_MONEYOWNED, text[..length]);
        else Store.SetString(KEY_MONEYOWNED, amount.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>Brings back the hired cashier and assistants from the save file.</summary>
    partial void SpawnAssistants();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StoreSaveFile();
    }

    protected override void OnDestroy()
    {
        world.Tweens.KillAll(false);
        StoreSaveFile();
        if (_storeOnFlush is not null) Store.Flushing -= _storeOnFlush;
    }

    // ---- helpers ----

    private void MirrorSaveFile(bool cashierUnlocked)
    {
        currentDay = saveFile.currentDay;
        doesIceCreamMatch = saveFile.doesIceCreamMatch;
        workerUpgradeData = saveFile.workerUpgradeData;
        customerUpgradeData = saveFile.customerUpgradeData;
        if (cashCounter is not null) cashCounter.isCashierUnlocked = cashierUnlocked;
    }

    /// <summary>A new tree entry made of the records that an area and its places carry.</summary>
    private static Area NewAreaOf(UnlockableArea scene)
    {
        var area = new Area { areaData = scene.data };
        foreach (var sp in scene.sellingPoints) area.sellingPoints.Add(sp.data);
        foreach (var shop in scene.onlineShops) area.onlineShops.Add(shop.data);
        foreach (var pile in scene.moneyPiles) area.moneyPiles.Add(pile.data);
        return area;
    }

    /// <summary>
    /// The tree's entry for area <paramref name="i"/>. A tree written before the level had that area (or with a hole)
    /// gets the area's authored records, so the next store writes the full tree.
    /// </summary>
    private Area AreaAt(int i, ref int mended)
    {
        var all = saveFile.allAreas;
        var scene = unlockableAreas[i];
        if (i >= all.Count || all[i] is null)
        {
            var fresh = NewAreaOf(scene);
            mended += 1 + fresh.sellingPoints.Count + fresh.onlineShops.Count + fresh.moneyPiles.Count;
            if (i < all.Count) all[i] = fresh;
            else all.Add(fresh);
            return fresh;
        }
        var area = all[i];
        if (area.areaData is null) { area.areaData = scene.data; mended++; }
        area.sellingPoints ??= new List<SellingPointData>();
        area.onlineShops ??= new List<OnlineShopData>();
        area.moneyPiles ??= new List<MoneyPileData>();
        return area;
    }

    /// <summary>
    /// Entry <paramref name="j"/> of a stored list; where the list is shorter (areas are walked in ascending order, so
    /// <paramref name="j"/> is then its count) or holds nothing there, the scene's authored record takes the place.
    /// </summary>
    private static T EntryAt<T>(List<T> list, int j, T authored, ref int mended) where T : class
    {
        if (j < list.Count && list[j] is not null) return list[j];
        mended++;
        if (j < list.Count) list[j] = authored;
        else list.Add(authored);
        return authored;
    }
}
