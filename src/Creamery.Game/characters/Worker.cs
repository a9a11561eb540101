using System.Collections;

namespace Creamery.Game;

/// <summary>
/// A hired helper. The cashier stands behind the cash counter and thanks paying customers; an assistant walks for
/// ever between its own spot at the pantry and the selling points with room, loading and putting out ice creams.
/// </summary>
public class Worker : CharacterBase
{
    public NavAgent agent = null!;
    /// <summary>Set by the upgrade centre right after cloning.</summary>
    public WorkerType type;
    public WorkerTask currentTask;
    /// <summary>The assistant's place in <see cref="GameManager.assistants"/>; selects its spot at the pantry.</summary>
    public int assistantIndex;

    protected override void Awake()
    {
        currentTask = WorkerTask.None;
    }

    protected override void Start()
    {
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        LoadCharacterModel(GameManager.Instance.characterModelsIndex);
        if (type == WorkerType.Cashier)
        {
            animator?.SetFloat("IdleBlend", 1f);
            yield break;
        }
        SetStats();
        yield return new WaitForSeconds(1f);
        currentTask = WorkerTask.PickItem;
        AssignDestination();
    }

    /// <summary>Reads the worker upgrade levels into the stats and the agent's speed.</summary>
    public void SetStats()
    {
        var levels = GameManager.Instance.workerUpgradeData;
        data.capacityUpgradeLevel = levels.workerCapacityLevel;
        data.speedUpgradeLevel = levels.workerSpeedLevel;
        data.maxCapacity = capacityUpgradeData!.GetCount(data.capacityUpgradeLevel);
        data.walkingSpeed = speedUpgradeData!.GetValue(data.speedUpgradeLevel);
        agent.speed = data.walkingSpeed;
    }

    public void SetTask(WorkerTask task)
    {
        currentTask = task;
        AssignDestination();
    }

    public void FindEmptySP()
    {
        currentTask = WorkerTask.DropItem;
        AssignDestination();
    }

    /// <summary>Sends the agent toward the place of the current task; a drop with no room anywhere becomes a pick.</summary>
    public void AssignDestination()
    {
        var gm = GameManager.Instance;
        Vector3 destination;
        while (true)
        {
            agent.enabled = true;
            agent.isStopped = false;
            if (currentTask == WorkerTask.DropItem)
            {
                var sp = GetAvailableSellingPoint();
                if (sp is null)
                {
                    currentTask = WorkerTask.PickItem;
                    continue;
                }
                destination = sp.npcDestination.position;
                currentInteractionPoint = sp;
                break;
            }
            destination = currentTask == WorkerTask.PickItem
                ? gm.pantry.assistantSpawnPoints[assistantIndex].position
                : Vector3.Zero;
            break;
        }
        agent.SetDestination(destination);
    }

    /// <summary>A random unlocked selling point below its stock limit, drawn anew on every call; null when none has room.</summary>
    public SellingPoint? GetAvailableSellingPoint()
    {
        var list = GameManager.Instance.unlockedSellingPoints;
        if (list.Count == 0) return null;
        var buffer = _pointBuffer ?? Array.Empty<SellingPoint>();
        var shuffled = Utils.ShuffledCopy(list, ref buffer);
        _pointBuffer = buffer;
        SellingPoint? found = null;
        for (int i = 0; i < shuffled.Length && found is null; i++)
            if (shuffled[i].data.currentCapacity < shuffled[i].data.maxCapacity) found = shuffled[i];
        shuffled.Clear(); // the shared buffer holds no points between draws
        return found;
    }

    // a world runs on one thread; the buffer only lives through one draw
    [ThreadStatic] private static SellingPoint[]? _pointBuffer;

    /// <summary>Thanks a paying customer; the trigger is cleared again shortly after.</summary>
    public void PlayThankingAnimation()
    {
        animator?.SetTrigger("Thank");
        Invoke(nameof(ResetThankTrigger), 0.1f);
    }

    public void ResetThankTrigger()
    {
        animator?.ResetTrigger("Thank");
    }

    protected override void Update()
    {
        if (type == WorkerType.Cashier || !agent.enabled) return;
        animator?.SetBool("Moving", agent.velocity.sqrMagnitude > 0.1f);
        if (agent.pathPending || agent.isStopped) return;
        bool arrived = agent.remainingDistance <= agent.stoppingDistance && (!agent.hasPath || agent.velocity.sqrMagnitude == 0f);
        if (!arrived) return;
        animator?.SetBool("Moving", false);
        agent.isStopped = true;
        if (currentTask == WorkerTask.DropItem) StartCoroutine(DropItems());
        else if (currentTask == WorkerTask.PickItem) StartPickItems();
    }

    /// <summary>Loads at the assistant's pantry spot until full, then heads for a selling point.</summary>
    private void StartPickItems()
    {
        var routine = ReusableRoutine.FindFree(_pickRoutines);
        if (routine is null) _pickRoutines.Add(routine = new PickItemsRoutine(this));
        routine.Start(this);
    }

    // one pick-up a visit to the pantry: the routine is reused rather than made anew each time
    private readonly List<PickItemsRoutine> _pickRoutines = new(1);

    private static readonly WaitForSeconds Wait01 = new(0.1f);
    private static readonly WaitForSeconds Wait02 = new(0.2f);
    private static readonly WaitForSeconds Wait05 = new(0.5f);
    private static readonly WaitForSeconds Wait08 = new(0.8f);

    // the wait between two loaded ice creams, made again only when the filling speed changes
    private WaitForSeconds? _fillWait;

    private WaitForSeconds FillWait()
    {
        if (_fillWait is null || _fillWait.seconds != data.fillingSpeed) _fillWait = new WaitForSeconds(data.fillingSpeed);
        return _fillWait;
    }

    /// <summary>
    /// Turns to the pantry spot and waits 0.5 s; shows the tray (and the second one above four) and waits 0.2 s; loads
    /// one ice cream per filling interval until full; waits 0.8 s and sets off to drop.
    /// </summary>
    private sealed class PickItemsRoutine : ReusableRoutine
    {
        private readonly Worker _w;
        private int _step;

        public PickItemsRoutine(Worker w) => _w = w;

        protected override void Rewind() => _step = 0;

        protected override bool Step()
        {
            var w = _w;
            var gm = GameManager.Instance;
            switch (_step)
            {
                case 0:
                    var spot = gm.pantry.assistantSpawnPoints[w.assistantIndex];
                    w.transform.RotateTo(spot.rotation, 0.3f);
                    current = Wait05;
                    _step = 1;
                    return true;
                case 1:
                    w.ShowTrays(gm);
                    current = Wait02;
                    _step = 2;
                    return true;
                case 3:
                    w.data.currentCapacity += 1;
                    w.SpawnNewIceCream(gm.pantry);
                    goto case 2;
                case 2:
                    if (w.data.currentCapacity < w.data.maxCapacity)
                    {
                        current = w.FillWait();
                        _step = 3;
                        return true;
                    }
                    current = Wait08;
                    _step = 4;
                    return true;
                default:
                    w.currentTask = WorkerTask.DropItem;
                    w.AssignDestination();
                    return false;
            }
        }
    }

    /// <summary>Shows the tray, and the second one for more than four, when there is room and it is hidden.</summary>
    private void ShowTrays(GameManager gm)
    {
        if (data.currentCapacity < data.maxCapacity && tray is not null && !tray.activeSelf)
        {
            if (!gm.stackIceCream) tray.SetActive(true);
            tray.transform.localScale = Vector3.Zero;
            tray.transform.ScaleTo(1f, 0.1f).SetEase(Ease.OutBack);
            if (data.maxCapacity > 4 && tray_2 is not null && !tray_2.activeSelf)
            {
                if (!gm.stackIceCream) tray_2.SetActive(true);
                tray_2.transform.localScale = Vector3.Zero;
                tray_2.transform.ScaleTo(1f, 0.1f).SetEase(Ease.OutBack);
                if (ikController is not null) ikController.leftHandIK = true;
            }
            if (ikController is not null)
            {
                ikController.ikActive = true;
                ikController.rightHandIK = true;
                if (gm.stackIceCream) ikController.leftHandIK = true;
            }
        }
    }

    /// <summary>Puts the carried ice creams on the selling point one by one while it has room.</summary>
    private IEnumerator DropItems()
    {
        var gm = GameManager.Instance;
        var sp = (SellingPoint)currentInteractionPoint!;
        int n = data.currentCapacity;
        for (int i = 0; i < n; i++)
        {
            if (sp.data.currentCapacity >= sp.data.maxCapacity)
            {
                currentTask = WorkerTask.PickItem;
                AssignDestination();
                break;
            }
            int b = GetOccupiedPosition();
            if (b == -1) { Replan("Break 1"); yield break; }
            int d = sp.GetEmptyPosition();
            if (d == -1) { Replan("Break 2"); yield break; }
            var place = sp.iceCreamPoints[d].point;
            if (place.childCount > 0) { Replan("Break 3"); yield break; }

            trayPoints[b].isOccupied = false;
            sp.iceCreamPoints[d].isOccupied = true;
            var iceCream = gm.stackIceCream ? stackPoint.GetChild(stackPoint.childCount - 1) : trayPoints[b].point.GetChild(0);
            iceCream.SetParent(null, true);
            iceCream.JumpTo(place.position, 5f, 1, 0.5f).OnComplete(static (o, p) =>
            {
                var placed = (Transform)o;
                placed.SetParent((Transform)p!, true);
                placed.localEulerAngles = new Vector3(0f, placed.localEulerAngles.Y, 0f);
            }, iceCream, place);
            data.currentCapacity -= 1;
            sp.data.currentCapacity += 1;
            _lastReplan = null;

            yield return Wait01;
            sp.UpdateStock();
            yield return Wait01;
            UpdateTrayVisuals();
            if (data.currentCapacity == 0) break;
        }
        yield return Wait05;
        UpdateTrayVisuals();
        currentTask = data.currentCapacity > 0 ? WorkerTask.DropItem : WorkerTask.PickItem;
        AssignDestination();
    }

    /// <summary>The reason of the last failed hand-over, logged once until a hand-over works again.</summary>
    private string? _lastReplan;

    private void Replan(string reason)
    {
        if (reason != _lastReplan)
        {
            var sp = currentInteractionPoint as SellingPoint;
            Debug.Log(sp is null ? reason : $"{reason} ({name} at {sp.name}: stock {sp.data.currentCapacity}/{sp.data.maxCapacity}, tray {data.currentCapacity}); logged once until a hand-over works");
            _lastReplan = reason;
        }
        currentTask = WorkerTask.DropItem;
        AssignDestination();
    }
}
