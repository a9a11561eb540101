using System.Collections;

namespace Creamery.Game;

/// <summary>
/// Sends customers into the shop and owns the shop door. Its spawn tick sends a new customer only while the
/// customers counted are fewer than the unlocked selling points and fewer than the ice creams on the tables; a
/// customer is counted from the moment its spawn starts until it leaves the counter.
/// </summary>
public class NPCManager : Behaviour
{
    /// <summary>Percent chance that a new customer is a VIP, by the VIP popularity level.</summary>
    public UpgradeSO vipPopularityData = null!;
    /// <summary>Money worth of a tip stack, by the VIP tips level; read by the player when it picks one up.</summary>
    public UpgradeSO vipTipData = null!;
    public GameObject vipPrefab = null!;
    public GameObject customerPrefab = null!;
    /// <summary>Where customers appear; at least one.</summary>
    public Transform[] customerSpawnPoints = Array.Empty<Transform>();
    /// <summary>The path through the door, in walking-in order.</summary>
    public Transform[] doorPoints = Array.Empty<Transform>();
    /// <summary>The door's hinge.</summary>
    public Transform doorPivot = null!;
    /// <summary>The customers in the shop, from creation until they start to leave the counter.</summary>
    public List<NPC> npcList = new();
    /// <summary>Least number of seconds between two spawn attempts that may spawn.</summary>
    public float spawnDelay = 1f;
    public bool canSpawnNPC;
    /// <summary>Customers counted: raised when a spawn starts (before its delay), lowered when one starts to leave.</summary>
    public int npcCount;

    protected override void Start()
    {
        // the first customer of a session would otherwise pay for compiling how customers are cloned (10-16 ms)
        if (customerPrefab is not null) Cloner.Prepare(customerPrefab);
        if (vipPrefab is not null) Cloner.Prepare(vipPrefab);
        canSpawnNPC = true;
        var gm = GameManager.Instance;
        if (gm.spawnOnlyVIPs) StartCoroutine(SpawnAllVips());
        else if (gm.isGlowingScene) StartCoroutine(SpawnGlowSceneVip());
        else SpawnNPC();
    }

    /// <summary>The spawn tick: schedules the next one, then tries to send a customer.</summary>
    public void SpawnNPC()
    {
        var gm = GameManager.Instance;
        CancelInvoke(nameof(SpawnNPC));
        bool fast = gm.spawnOnlyVIPs || gm.isGlowingScene || !gm.isOnboardingDone;
        Invoke(nameof(SpawnNPC), fast ? 0.5f : Random.Range(1.2f, 1.8f));

        if (!canSpawnNPC) return;
        canSpawnNPC = false;
        CancelInvoke(nameof(ResetCanSpawnFlag));
        Invoke(nameof(ResetCanSpawnFlag), spawnDelay);

        int n = gm.unlockedSellingPoints.Count;
        if (n == 0) return;
        if (GetAvailableStock() - npcCount <= 0) return;
        if (npcCount < n && npcList.Count < n) StartCoroutine(SpawnNewCustomer());
    }

    private IEnumerator SpawnNewCustomer()
    {
        var gm = GameManager.Instance;
        npcCount += 1;
        if (gm.spawnOnlyVIPs || gm.isGlowingScene) yield return new WaitForSeconds(0f);
        else if (gm.isOnboardingDone) yield return new WaitForSeconds(Random.Range(2.5f, 4.5f));
        else yield return new WaitForSeconds(1f);

        // no VIP while the basic onboarding waits for its money mark: a tip could jump over it
        bool vip = Utils.WillEventOccur(vipPopularityData.GetValue(gm.customerUpgradeData.vipPopularityLevel)) && gm.isOnboardingDone;
        var template = gm.spawnOnlyVIPs || gm.isGlowingScene || vip ? vipPrefab : customerPrefab;
        var spawnPoint = customerSpawnPoints[Random.Range(0, customerSpawnPoints.Length)];
        var npc = Object.Instantiate(template, spawnPoint.position, spawnPoint.rotation).GetComponent<NPC>()!;
        npcList.Add(npc);
        if (template == vipPrefab) ShopSounds.Play(ShopSounds.VipArrives, 0.6f);
        npc.SetPaths(spawnPoint, doorPoints);
        yield return null;
    }

    /// <summary>One VIP per unlocked selling point, 0.5 s apart, past the tick's flag and caps.</summary>
    private IEnumerator SpawnAllVips()
    {
        int count = GameManager.Instance.unlockedSellingPoints.Count;
        for (int i = 0; i < count; i++)
        {
            StartCoroutine(SpawnNewCustomer());
            yield return new WaitForSeconds(0.5f);
        }
    }

    private IEnumerator SpawnGlowSceneVip()
    {
        yield return new WaitForSeconds(3f);
        StartCoroutine(SpawnNewCustomer());
    }

    /// <summary>A customer starts to leave: it is no longer counted, and the next one may come at once.</summary>
    public void DespawnNPC(NPC npc)
    {
        npcList.Remove(npc);
        npcCount -= 1;
        SpawnNPC();
    }

    /// <summary>Swings the door open; it shuts 2 s after the last opening.</summary>
    public void OpenDoor()
    {
        Tweens.Kill(doorPivot);
        doorPivot.LocalRotateTo(new Vector3(0f, 90f, 0f), 0.3f);
        CancelInvoke(nameof(CloseDoor));
        Invoke(nameof(CloseDoor), 2f);
    }

    public void CloseDoor() => doorPivot.LocalRotateTo(Vector3.Zero, 0.3f);

    public void ResetCanSpawnFlag() => canSpawnNPC = true;

    /// <summary>The ice creams on all unlocked tables.</summary>
    public int GetAvailableStock()
    {
        var points = GameManager.Instance.unlockedSellingPoints;
        int sum = 0;
        for (int i = 0; i < points.Count; i++) sum += points[i].data.currentCapacity;
        return sum;
    }
}
