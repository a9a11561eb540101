using System.Collections;

namespace Creamery.Game;

/// <summary>
/// A customer. Its navigation agent walks it through one errand: in along the door path, to a random selling point
/// with stock, taking ice creams one at a time onto its tray or pile, to a place in the cash counter's queue, paying
/// there with cash bundles, and out along the door path to the spawn point it came from, where it is destroyed. When
/// the shop's ice cream does not match the flavour of the day it complains as soon as it takes one and pays nothing.
/// </summary>
public class NPC : CharacterBase
{
    // the faces and shirts to pick from are read, never written into, so clones share their template's arrays
    [ShareOnClone] public Sprite[] sadEmojis = Array.Empty<Sprite>();
    [ShareOnClone] public Sprite[] happyEmojis = Array.Empty<Sprite>();
    /// <summary>The speech bubble: a layout container with the face and the text.</summary>
    public Transform feedbackHolder = null!;
    public Image emoji = null!;
    public Text textFeedback = null!;
    /// <summary>The body parts that take the skin.</summary>
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    [ShareOnClone] public Material[] skinOptions = Array.Empty<Material>();
    public NavAgent agent = null!;
    /// <summary>The way in, filled by <see cref="SetPaths"/>.</summary>
    public readonly List<Transform> inPath = new();
    /// <summary>The way out, filled by <see cref="SetPaths"/>.</summary>
    public readonly List<Transform> outPath = new();
    public int pathIndex;
    public int queuePosition;
    /// <summary>Where the customer's cash bundles and tip stacks are created.</summary>
    public Transform cashSpawnPoint = null!;
    /// <summary>Stands at the counter waiting for the player (no cashier hired).</summary>
    public bool isWaitingInQueue;
    /// <summary>Has paid; guards against paying twice.</summary>
    public bool hasGivenMoney;
    /// <summary>Cash bundles per ice cream of a regular customer, by the customer money level.</summary>
    public UpgradeSO customerMoneyData = null!;
    public bool isVip;
    public NPCTask currentTask;

    protected override void Awake()
    {
        SetStats();
        SetVisuals();
    }

    protected override void Start()
    {
        LoadCharacterModel(GameManager.Instance.characterModelsIndex);
        animator.SetBool("Moving", true);
    }

    /// <summary>A regular customer takes its capacity and speed from the customer upgrades; a VIP keeps its template's.</summary>
    private void SetStats()
    {
        var gm = GameManager.Instance;
        if (isVip)
        {
            if (gm.spawnOnlyVIPs) agent.speed = 20f;
            return;
        }
        var levels = gm.customerUpgradeData;
        data.capacityUpgradeLevel = levels.customerCapacityLevel;
        data.speedUpgradeLevel = levels.customerSpeedLevel;
        data.maxCapacity = capacityUpgradeData.GetCount(data.capacityUpgradeLevel);
        data.walkingSpeed = speedUpgradeData.GetValue(data.speedUpgradeLevel) + Random.Range(-0.5f, 0.5f);
        agent.speed = data.walkingSpeed;
    }

    /// <summary>One skin, chosen at random, for every body part.</summary>
    private void SetVisuals()
    {
        if (skinOptions.Length == 0) return;
        var skin = skinOptions[Random.Range(0, skinOptions.Length)];
        for (int i = 0; i < renderers.Length; i++) renderers[i].sharedMaterial = skin;
    }

    /// <summary>Takes the way in (the door points) and the way out (the same backwards, then the spawn point) and sets off.</summary>
    public void SetPaths(Transform spawnPoint, Transform[] doorPoints)
    {
        inPath.AddRange(doorPoints);
        for (int i = doorPoints.Length - 1; i >= 0; i--) outPath.Add(doorPoints[i]);
        outPath.Add(spawnPoint);
        currentTask = NPCTask.Enter;
        AssignDestination();
    }

    public void SetTask(NPCTask task)
    {
        currentTask = task;
        AssignDestination();
    }

    private void AssignDestination()
    {
        agent.enabled = true;
        agent.isStopped = false;
        var gm = GameManager.Instance;
        switch (currentTask)
        {
            case NPCTask.Enter:
                agent.SetDestination(inPath[pathIndex].position);
                break;
            case NPCTask.PickItem:
                var sp = FetchSellingPoint();
                currentInteractionPoint = sp;
                agent.SetDestination(sp.npcDestination.position);
                break;
            case NPCTask.QueueOnCounter:
                var cc = gm.cashCounter;
                currentInteractionPoint = cc;
                if (cc.isCashierUnlocked)
                {
                    queuePosition = Random.Range(0, 2);
                }
                else
                {
                    queuePosition = cc.GetEmptyPosition();
                    if (queuePosition >= 0) cc.queuePositions[queuePosition].isOccupied = true;
                }
                agent.SetDestination(QueuePlace(cc).position);
                break;
            case NPCTask.Exit:
                agent.SetDestination(outPath[pathIndex].position);
                break;
        }
        animator.SetBool("Moving", true);
    }

    /// <summary>
    /// The node of the customer's queue place. With every place taken (−1) the customer heads for the last place
    /// without holding it and moves up as soon as one is free.
    /// </summary>
    private Transform QueuePlace(CashCounter cc) =>
        cc.queuePositions[queuePosition >= 0 ? queuePosition : cc.queuePositions.Length - 1].point;

    /// <summary>A random unlocked selling point with stock, or a random one when none has any.</summary>
    private SellingPoint FetchSellingPoint()
    {
        var points = Utils.ShuffleArray(GameManager.Instance.unlockedSellingPoints.ToArray());
        for (int i = 0; i < points.Length; i++)
            if (points[i].data.currentCapacity > 0) return points[i];
        return points[0];
    }

    private static bool AnySellingPointHasStock()
    {
        var points = GameManager.Instance.unlockedSellingPoints;
        for (int i = 0; i < points.Count; i++)
            if (points[i].data.currentCapacity > 0) return true;
        return false;
    }

    protected override void Update()
    {
        if (!agent.enabled || agent.pathPending || agent.isStopped) return;
        bool arrived = agent.remainingDistance <= agent.stoppingDistance
                       && (!agent.hasPath || agent.velocity.sqrMagnitude == 0f);
        if (!arrived) return;

        animator.SetBool("Moving", false);
        agent.isStopped = true;
        var task = currentTask;
        switch (task)
        {
            case NPCTask.Enter:
                pathIndex += 1;
                if (pathIndex == inPath.Count) currentTask = NPCTask.PickItem;
                AssignDestination();
                break;
            case NPCTask.PickItem:
                StartCoroutine(PickItemFromSP());
                break;
            case NPCTask.QueueOnCounter:
                StartCoroutine(StandInQueue());
                break;
            case NPCTask.Exit:
                pathIndex += 1;
                if (pathIndex < outPath.Count) AssignDestination();
                else Destroy(gameObject);
                break;
        }
        // the door opens as a customer reaches the first node of its way in and of its way out
        if ((task == NPCTask.Enter || task == NPCTask.Exit) && pathIndex == 1)
            GameManager.Instance.npcManager.OpenDoor();
    }

    /// <summary>Takes one ice cream from the selling point it stands at, then decides whether to take another.</summary>
    private IEnumerator PickItemFromSP()
    {
        var gm = GameManager.Instance;
        var sp = (SellingPoint)currentInteractionPoint!;
        transform.RotateTo(sp.npcDestination.rotation.eulerAngles, 0.3f);
        yield return new WaitForSeconds(0.1f);

        int i = sp.GetOccupiedPosition();
        if (i == -1)
        {
            if (AnySellingPointHasStock()) AssignDestination();
            else Invoke(nameof(SearchForSellingPoint), 2f);
            yield break;
        }
        var place = sp.iceCreamPoints[i].point;
        if (place.childCount == 0)
        {
            // an ice cream is still flying onto the place
            StartCoroutine(PickItemFromSP());
            yield break;
        }
        var cone = place.GetChild(0).gameObject;
        var tray = this.tray;
        var ik = ikController;
        if (!tray.activeSelf)
        {
            if (!gm.stackIceCream) tray.SetActive(true);
            tray.transform.localScale = Vector3.Zero;
            tray.transform.ScaleTo(1f, 0.1f).SetEase(Ease.OutBack);
            ik.ikActive = true;
            ik.leftHandIK = true;
            ik.rightHandIK = true;
        }
        yield return new WaitForSeconds(0.1f);

        int k = GetEmptyPosition();
        if (k == -1)
        {
            if (data.currentCapacity >= 1) SetTask(NPCTask.QueueOnCounter);
            yield break;
        }
        // A cone taken by another customer lives on until the end of that frame, so the freed place tells as well.
        if (!Object.IsAlive(cone) || !sp.iceCreamPoints[i].isOccupied)
        {
            SetTask(data.currentCapacity == 0 ? NPCTask.PickItem : NPCTask.QueueOnCounter);
            yield break;
        }

        trayPoints[k].isOccupied = true;
        var coneT = cone.transform;
        var copy = Object.Instantiate(cone, coneT.position, coneT.rotation).transform;
        copy.localScale = coneT.localScale;
        float jumpTime = gm.spawnOnlyVIPs ? 0.2f : 0.4f;
        Vector3 end;
        if (gm.stackIceCream)
        {
            copy.SetParent(stackPoint, true);
            end = new Vector3(0f, gm.stackOffset * data.currentCapacity, 0f);
        }
        else
        {
            copy.SetParent(trayPoints[k].point, true);
            end = Vector3.Zero;
        }
        // off the place at once: the cone lives on until the frame ends, and a place with a child reads as taken
        coneT.SetParent(null, true);
        Destroy(cone);
        copy.LocalRotateTo(Vector3.Zero, 0.2f);
        copy.LocalJumpTo(end, 3f, 1, jumpTime).OnComplete(CharacterBase.Unrotate, copy);

        sp.iceCreamPoints[i].isOccupied = false;
        sp.data.currentCapacity -= 1;
        sp.UpdateStock();
        data.currentCapacity += 1;
        if (!gm.doesIceCreamMatch) ShowEmoji(false);
        if (gm.isGlowingScene) gm.glow?.SetActive(false);
        yield return new WaitForSeconds(gm.spawnOnlyVIPs ? 0.2f : 1f);

        if (isVip)
        {
            if (sp.data.currentCapacity > 0 && data.currentCapacity < trayPoints.Length)
            {
                StartCoroutine(PickItemFromSP());
                yield break;
            }
            if (!gm.isGlowingScene)
            {
                DropTip();
                yield return new WaitForSeconds(1f);
            }
        }
        else if (data.currentCapacity < data.maxCapacity && sp.data.currentCapacity > 0)
        {
            StartCoroutine(PickItemFromSP());
            yield break;
        }
        if (gm.isGlowingScene) gm.MakeNpcsCry();
        SetTask(NPCTask.QueueOnCounter);
    }

    /// <summary>Delayed-call target: looks again at the same table.</summary>
    public void SearchForSellingPoint() => StartCoroutine(PickItemFromSP());

    /// <summary>A VIP drops tip stacks on the walkable floor beside it, away from the table, for the player to pick up.</summary>
    private void DropTip()
    {
        var gm = GameManager.Instance;
        int count = gm.spawnOnlyVIPs ? 3 : 1;
        for (int t = 0; t < count; t++)
        {
            var tip = Object.Instantiate(gm.tipStackPrefab, cashSpawnPoint.position, Quaternion.Identity);
            var d = (transform.position - currentInteractionPoint!.transform.position).normalized;
            var n = Utils.AddNoiseOnAngle(-30f, 30f);
            float r = Random.Range(2f, 4f);
            var landing = transform.position + r * (d + n);
            // onto the walkable floor nearest the throw: past a wall or inside furniture the player could never reach it
            if (world.Navigation.SamplePosition(landing, out Vector3 floor, 8f)) landing = new Vector3(floor.X, landing.Y, floor.Z);
            tip.transform.JumpTo(landing, 5f, 1, 0.5f);
        }
    }

    /// <summary>Faces the counter and pays, at once with a cashier, or when the player is at the counter.</summary>
    private IEnumerator StandInQueue()
    {
        var gm = GameManager.Instance;
        var cc = gm.cashCounter;
        if (!isWaitingInQueue && (queuePosition >= 4 || queuePosition < 0))
        {
            int e = cc.GetEmptyPosition();
            if (e != -1 && (queuePosition < 0 || e < queuePosition))
            {
                if (queuePosition >= 0) cc.queuePositions[queuePosition].isOccupied = false;
                SetTask(NPCTask.QueueOnCounter);
                yield break;
            }
        }
        transform.RotateTo(QueuePlace(cc).rotation.eulerAngles, 0.5f);
        if (!isWaitingInQueue) gm.ShowInteractionPointOnboarding(InteractionPointType.CashCounter);
        yield return new WaitForSeconds(Random.Range(0.3f, 0.5f));

        if (cc.isCashierUnlocked)
        {
            cc.cashier?.PlayThankingAnimation();
            StartCoroutine(SpawnCash());
            if (gm.spawnOnlyVIPs) yield return new WaitForSeconds(2f);
            yield return new WaitForSeconds(gm.isGlowingScene ? 3.5f : Random.Range(0.7f, 1f));
        }
        else
        {
            if (gm.player.currentInteractionPoint != cc)
            {
                isWaitingInQueue = true;
                yield break;
            }
            StartCoroutine(SpawnCash());
            yield return new WaitForSeconds(gm.spawnOnlyVIPs ? 2f : 1f);
        }

        if (queuePosition >= 0) cc.queuePositions[queuePosition].isOccupied = false;
        pathIndex = 0;
        SetTask(NPCTask.Exit);
        gm.npcManager.DespawnNPC(this);
    }

    /// <summary>Lets a customer that waits in the queue pay now.</summary>
    public void PayAndLeave()
    {
        if (hasGivenMoney || !isWaitingInQueue) return;
        StartCoroutine(StandInQueue());
        isWaitingInQueue = false;
    }

    /// <summary>The payment: every bundle is created at once, then they jump one by one onto the counter's stacks.</summary>
    private IEnumerator SpawnCash()
    {
        if (hasGivenMoney) yield break;
        hasGivenMoney = true;
        var gm = GameManager.Instance;
        int perIceCream = isVip
            ? (gm.spawnOnlyVIPs ? 10 : gm.isGlowingScene ? 50 : 3)
            : customerMoneyData.GetCount(gm.customerUpgradeData.customerMoneyLevel);
        bool happy = gm.doesIceCreamMatch;
        ShowEmoji(happy);
        int count = happy ? perIceCream * data.currentCapacity : 0;
        // the crowd's VIPs pay fifty bundles an ice cream: only as many come as the counter's stacks can still show,
        // or hundreds would lie about the counter and every one of them fly on its own tween
        if (gm.isGlowingScene) count = Math.Min(count, CounterRoom(gm));

        var bundles = new GameObject[count];
        for (int b = 0; b < count; b++)
        {
            bundles[b] = Object.Instantiate(gm.cashStackPrefab, cashSpawnPoint.position, Quaternion.Identity);
            var mover = bundles[b].GetComponent<Move3DObjectTowardsUI>();
            if (mover is null) continue;
            gm.cashList.Add(mover);
            mover.moneyTarget = gm.cashIcon;
        }

        var cc = gm.cashCounter;
        for (int b = 0; b < count; b++)
        {
            var bundle = bundles[b];
            CashStack.FlyBundle(bundle.transform, cc.cashStacks, cc.defaultCashTarget, LandCash);
            yield return BundleGap;
        }
    }

    private static readonly WaitForSeconds BundleGap = new(0.05f);

    /// <summary>The places left on the counter's stacks: their columns times their height, less the bundles lying or flying there.</summary>
    private static int CounterRoom(GameManager gm)
    {
        int places = 0;
        foreach (var stack in gm.cashCounter.cashStacks)
            foreach (var row in stack.cashPoints) places += row.points.Length * stack.maxStack;
        int lying = 0;
        foreach (var bundle in gm.cashList)
            if (Object.IsAlive(bundle)) lying++;
        return Math.Max(0, places - lying);
    }

    /// <summary>
    /// A bundle has landed. With a cashier and the player away it stays on the stack for the player's collect-all;
    /// otherwise it turns into a coin worth 10 and gives its place back.
    /// </summary>
    private static void LandCash(Transform bundleTransform, CashStack? stack, CashStackPosition? reserved, Vector3 position)
    {
        var bundle = bundleTransform.gameObject;
        if (!Object.IsAlive(bundle)) return;
        var gm = GameManager.Instance;
        var cc = gm.cashCounter;
        if (cc.isCashierUnlocked && gm.player.currentInteractionPoint != cc) return;
        gm.gemMagnetScript.SpawnCoins(1, 10, position);
        stack?.ClearIndex(reserved);
        // the list holds the bundles still lying about; without a cashier nothing else would ever empty it
        var mover = bundle.GetComponent<Move3DObjectTowardsUI>();
        if (mover is not null) gm.cashList.Remove(mover);
        Destroy(bundle);
    }

    /// <summary>The speech bubble: a happy or sad face, and a complaint when unhappy; it pops in, stays 2 s and pops out.</summary>
    private void ShowEmoji(bool isHappy)
    {
        var gm = GameManager.Instance;
        ShopSounds.Play(isHappy ? ShopSounds.Happy : ShopSounds.Unhappy, 0.5f, ShopSounds.Vary(0.1f));
        var lines = gm.customerDislikeFeedbackList;
        if (!isHappy && lines.Length > 0) textFeedback.text = lines[Random.Range(0, lines.Length)];
        textFeedback.gameObject.SetActive(!isHappy);
        var faces = isHappy ? happyEmojis : sadEmojis;
        if (faces.Length > 0) emoji.sprite = faces[Random.Range(0, faces.Length)];

        var face = emoji.transform;
        face.localRotation = Quaternion.Euler(0f, 0f, -10f);
        face.LocalRotateTo(new Vector3(0f, 0f, 10f), 0.4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        var holder = feedbackHolder;
        var canvas = holder.parent; // off with the bubble, so hidden bubbles cost the interface nothing
        canvas?.gameObject.SetActive(true);
        holder.gameObject.SetActive(true);
        var rect = holder.GetComponent<RectTransform>();
        if (rect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        holder.localScale = Vector3.Zero;
        Tweens.Sequence()
            .Append(holder.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack))
            .AppendInterval(2f)
            .Append(holder.ScaleTo(0f, 0.5f).SetEase(Ease.InBack))
            .SetTarget(holder)
            .OnComplete(() =>
            {
                Tweens.Kill(face);
                holder.gameObject.SetActive(false);
                canvas?.gameObject.SetActive(false);
            });
    }
}
