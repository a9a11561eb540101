using System.Collections;

namespace Creamery.Game;

/// <summary>
/// The player's character: a physics body steered by the joystick that turns towards the stick and walks along its
/// facing. All its work is done through trigger volumes: entering an interaction point starts the routine that
/// serves that kind of point, leaving it stops the routine; tip stacks and money piles are collected on touch.
/// </summary>
public class PlayerController : CharacterBase
{
    public Rigidbody rb = null!;
    /// <summary>Where the ground ray starts.</summary>
    public Transform raycastPoint = null!;
    /// <summary>Walking speed, and also the rate at which the body's velocity follows the target velocity.</summary>
    public float movementSpeed = 5f;
    /// <summary>Rate of turning towards the stick's direction.</summary>
    public float rotationSpeed = 30f;
    /// <summary>Downward speed added while not grounded.</summary>
    public float gravityInAir = 10f;
    /// <summary>Input is accepted; false for a moment after <see cref="ResetTouch"/>.</summary>
    public bool canMove;
    /// <summary>A finger (or the movement keys) is down on the play area; the payment routines pay only while false.</summary>
    public bool isTouching;
    public bool isGrounded;
    /// <summary>(horizontal, vertical, 0) of the stick, written while touching.</summary>
    public Vector3 direction;

    public const string MovingParameter = "Moving";
    public const string DiggingParameter = "Digging";
    public const string InteractionPointTag = "InteractionPoint";
    public const string TipStackTag = "TipStack";
    public const string MoneyPileTag = "MoneyPile";

    /// <summary>Whether the movement keys held the axes last frame; a key press starts a touch like a finger does.</summary>
    [NonSerialized] private bool _wasVirtualTouch;
    [NonSerialized] private readonly List<NPC> _customers = new();

    private static readonly WaitForSeconds PaymentStepWait = new(0.01f);
    private static readonly WaitForSeconds HandOverWait = new(0.1f);

    protected override void Start()
    {
        LoadCharacterModel(GameManager.Instance.characterModelsIndex);
        SetStats();
        canMove = true;
        isPlayerCharacter = true;
    }

    /// <summary>Reads the player's upgrade levels into <see cref="CharacterBase.data"/>.</summary>
    public void SetStats()
    {
        var levels = GameManager.Instance.workerUpgradeData;
        data.capacityUpgradeLevel = levels.playerCapcityLevel;
        data.speedUpgradeLevel = levels.playerFillSpeedLevel;
        data.maxCapacity = capacityUpgradeData.GetCount(data.capacityUpgradeLevel);
        data.fillingSpeed = speedUpgradeData.GetValue(data.speedUpgradeLevel);
    }

    // ---- touch and movement ----

    protected override void Update()
    {
        bool virtualTouch = world.Input.virtualTouch;
        bool virtualTouchStarted = virtualTouch && !_wasVirtualTouch;
        bool virtualTouchEnded = !virtualTouch && _wasVirtualTouch;
        _wasVirtualTouch = virtualTouch;

        if (!canMove)
        {
            isTouching = false;
            return;
        }

        var gm = GameManager.Instance;
        if (gm.joystick is not null) gm.joystick.gameObject.SetActive(isTouching);

        if (Input.GetMouseButtonDown(0) || virtualTouchStarted)
        {
            if (Input.GetMouseButtonDown(0) && Utils.IsPointerOnUI()) return;
            // the keys follow the finger's rule: an open panel covers the play area, so a press then does not steer
            if (!Input.GetMouseButtonDown(0) && PanelOpen(gm)) return;
            isTouching = true;
        }
        if (Input.GetMouseButtonUp(0) || (virtualTouchEnded && !Input.GetMouseButton(0)))
        {
            isTouching = false;
            animator.SetBool(MovingParameter, false);
            animator.SetBool(DiggingParameter, false);
        }

        if (isTouching)
        {
            direction = new Vector3(AxisOf(gm, Joystick.HorizontalAxis), AxisOf(gm, Joystick.VerticalAxis), 0f);
            if (direction.Length() > float.Epsilon)
            {
                animator.SetBool(MovingParameter, true);
                float heading = MathF.Atan2(direction.X, direction.Y) * Mathf.Rad2Deg;
                var target = Quaternion.Euler(0f, heading, 0f);
                transform.rotation = Quaternion.LerpClamped(transform.rotation, target, Time.deltaTime * rotationSpeed);
                return;
            }
            animator.SetBool(MovingParameter, false);
            animator.SetBool(DiggingParameter, false);
        }

        transform.localEulerAngles = new Vector3(0f, transform.localEulerAngles.Y, 0f);
    }

    private static bool PanelOpen(GameManager gm) =>
        (gm.upgradePanel is not null && gm.upgradePanel.gameObject.activeInHierarchy)
        || (gm.customerUpgradePanel is not null && gm.customerUpgradePanel.gameObject.activeInHierarchy)
        || (gm.onlineShopUpgradePanel is not null && gm.onlineShopUpgradePanel.gameObject.activeInHierarchy);

    /// <summary>The joystick's axis while it is held; the named input axis (keys, scripts) otherwise.</summary>
    private static float AxisOf(GameManager gm, string axis)
    {
        if (gm.joystick is not null)
            return axis == Joystick.HorizontalAxis ? gm.joystick.Horizontal : gm.joystick.Vertical;
        return Input.GetAxis(axis);
    }

    protected override void FixedUpdate()
    {
        isGrounded = CheckIfGrounded();
        var v = rb.velocity;
        if (isTouching)
        {
            float s = direction.Length() * movementSpeed;
            var gravity = isGrounded ? Vector3.Zero : -transform.up * gravityInAir;
            var target = transform.forward * s + gravity;
            float k = Mathf.Clamp01(Time.fixedDeltaTime * movementSpeed);
            rb.velocity = v + (target - v) * k;
        }
        else
        {
            rb.velocity = new Vector3(0f, v.Y, 0f);
        }
    }

    /// <summary>A ray one unit straight down from <see cref="raycastPoint"/>.</summary>
    public bool CheckIfGrounded() => Physics.Raycast(raycastPoint.position, -Vector3.up, 1f);

    /// <summary>Drops the current touch and blocks input for 0.1 s (a panel or a camera move takes over the screen).</summary>
    public void ResetTouch()
    {
        canMove = false;
        Invoke(nameof(ResetMovementBool), 0.1f);
        animator.SetBool(MovingParameter, false);
    }

    public void ResetMovementBool() => canMove = true;

    /// <summary>Restarts loading when the player is back from the designer and still stands in the pantry.</summary>
    public void CheckIfInPantry()
    {
        if (currentInteractionPoint is not null && currentInteractionPoint.type == InteractionPointType.Pantry &&
            !GameManager.Instance.isPoopScene)
            interactionRoutine = StartCoroutine(PantryInteraction());
    }

    // ---- triggers ----

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.Instance;
        if (other.CompareTag(InteractionPointTag))
        {
            var point = other.GetComponentInParent<InteractionPoint>();
            if (point is null) return;
            // a second volume of the point the player already works at starts no second routine beside the first
            if (point == currentInteractionPoint && interactionRoutine is { isDone: false }) return;
            // one routine at a time: one left running would go on paying for a point the player has left
            if (interactionRoutine is { isDone: false } running) StopCoroutine(running);
            interactionRoutine = null;
            currentInteractionPoint = point;
            point.Interact();
            switch (point.type)
            {
                case InteractionPointType.Pantry:
                    interactionRoutine = StartCoroutine(PantryInteraction());
                    break;
                case InteractionPointType.SellingPoint:
                    interactionRoutine = StartCoroutine(SellingPointInteraction());
                    break;
                case InteractionPointType.CashCounter:
                    var counter = gm.cashCounter;
                    SwitchOffGuidance(counter);
                    if (counter.isCashierUnlocked) CollectAllCash();
                    else StartCoroutine(CheckAllCustomers());
                    break;
                case InteractionPointType.UpgradeCenter:
                    ResetTouch();
                    if (gm.joystick is not null) gm.joystick.gameObject.SetActive(false);
                    SwitchOffGuidance(point);
                    var centre = (UpgradeCenter)point;
                    if (centre.isCustomerUpgradeCenter) gm.customerUpgradePanel.LoadPopup();
                    else gm.upgradePanel.LoadPopup();
                    break;
                case InteractionPointType.OnlineShop:
                    interactionRoutine = StartCoroutine(OnlineShopInteraction());
                    break;
                case InteractionPointType.UnlockableArea:
                    interactionRoutine = StartCoroutine(UnlockableAreaInteraction());
                    break;
            }
        }
        else if (other.CompareTag(TipStackTag))
        {
            int tip = gm.npcManager.vipTipData.GetCount(gm.customerUpgradeData.vipTipsLevel);
            var stack = other.gameObject;
            gm.gemMagnetScript.SpawnCoins(1, tip, stack.transform.position);
            Tweens.Kill(stack.transform);
            Object.Destroy(stack);
        }
        else if (other.CompareTag(MoneyPileTag))
        {
            other.GetComponent<MoneyPile>()?.CollectMoney();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (currentInteractionPoint is OnlineShop shop && !isTouching && shop.data.isUnlocked)
            shop.ShowUpgradePanel();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(InteractionPointTag)) return;
        currentInteractionPoint?.StopInteraction(false);
        if (interactionRoutine is not null) StopCoroutine(interactionRoutine);
        interactionRoutine = null;
        currentInteractionPoint = null;
        UpdateTrayVisuals();
    }

    /// <summary>The player has arrived: the point's guidance arrow and the quest pointer go off.</summary>
    private static void SwitchOffGuidance(InteractionPoint point)
    {
        point.ToggleOnboardingArrow(false);
        GameManager.Instance.questPointer?.TogglePointer(false, point.questPointerTarget, point.visibilityCollider);
    }

    // ---- interaction routines ----

    /// <summary>Loads one ice cream every <c>fillingSpeed</c> seconds until the stack is full.</summary>
    public IEnumerator PantryInteraction()
    {
        var gm = GameManager.Instance;
        SwitchOffGuidance(gm.pantry);
        if (!gm.doesIceCreamMatch)
        {
            gm.StartIceCreamDesign();
            yield break;
        }

        var pantry = (Pantry)currentInteractionPoint!;
        pantry.ShowProgressBar();
        pantry.UpdateProgressBar();

        bool stack = gm.stackIceCream;
        if (data.currentCapacity < data.maxCapacity && !tray.activeSelf)
        {
            if (!stack) tray.SetActive(true);
            GrowIn(tray.transform);
            ikController.ikActive = true;
            ikController.rightHandIK = true;
            if (stack) ikController.leftHandIK = true;
        }

        while (data.currentCapacity < data.maxCapacity)
        {
            if (data.maxCapacity > 4 && data.currentCapacity > 3 && tray_2 is not null && !tray_2.activeSelf)
            {
                if (!stack) tray_2.SetActive(true);
                GrowIn(tray_2.transform);
                ikController.leftHandIK = true;
            }
            yield return new WaitForSeconds(data.fillingSpeed);
            data.currentCapacity += 1;
            SpawnNewIceCream(pantry);
            ShopSounds.Play(ShopSounds.PickUp, 0.6f, 0.9f + 0.05f * Math.Min(data.currentCapacity, 8));
            Haptics.Play(HapticKind.LightImpact);
            pantry.UpdateProgressBar();
            gm.ShowInteractionPointOnboarding(InteractionPointType.SellingPoint);
        }
    }

    private static void GrowIn(Transform t)
    {
        t.localScale = Vector3.Zero;
        t.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
    }

    /// <summary>Frames a hand-over waits for a cone still flying onto the tray (its flight is 0.2 s).</summary>
    private const int LandingWaitFrames = 120;

    /// <summary>Stocks an unlocked selling point from the carried stack, or pays towards a locked one.</summary>
    public IEnumerator SellingPointInteraction()
    {
        var gm = GameManager.Instance;
        var sp = (SellingPoint)currentInteractionPoint!;
        SwitchOffGuidance(sp);

        if (sp.data.isUnlocked)
        {
            sp.ShowStock();
            sp.UpdateStock();
            if (data.currentCapacity == 0)
            {
                UpdateTrayVisuals();
                yield break;
            }
            int n = Math.Min(sp.data.maxCapacity - sp.data.currentCapacity, data.currentCapacity);
            int waited = 0;
            for (int i = 0; i < n; i++)
            {
                int b = GetOccupiedPosition();
                if (b == -1) yield break;
                // a cone from the pantry is flagged on its slot at once but lands there a moment later
                if (!gm.stackIceCream && trayPoints[b].point.childCount == 0)
                {
                    if (++waited > LandingWaitFrames) yield break;
                    i--;
                    yield return null;
                    continue;
                }
                int d = sp.GetEmptyPosition();
                if (d == -1) yield break;
                var place = sp.iceCreamPoints[d];
                // a cone lies there without being counted: the place is taken, and this round ends
                place.isOccupied = true;
                if (place.point.childCount > 0) yield break;
                trayPoints[b].isOccupied = false;

                var iceCream = gm.stackIceCream ? stackPoint.GetChild(stackPoint.childCount - 1) : trayPoints[b].point.GetChild(0);
                iceCream.SetParent(null, true);
                var destination = place.point;
                iceCream.JumpTo(destination.position, 5f, 1, 0.5f).OnComplete(() =>
                {
                    iceCream.SetParent(destination, true);
                    iceCream.localEulerAngles = new Vector3(0f, iceCream.localEulerAngles.Y, 0f);
                });
                data.currentCapacity -= 1;
                sp.data.currentCapacity += 1;
                yield return HandOverWait;
                sp.UpdateStock();
                ShopSounds.Play(ShopSounds.Drop, 0.55f, ShopSounds.Vary(0.06f));
                Haptics.Play(HapticKind.LightImpact);
            }
            UpdateTrayVisuals();
            if (n > 0) ShopSounds.Play(ShopSounds.Stock, 0.7f);
            yield break;
        }

        var record = sp.data;
        yield return PaymentLoop(() => record.moneyPaid, a => record.moneyPaid += a, () => record.isUnlocked, record.maxMoneyToUnlock, sp.UpdateCash);
        if (record.moneyPaid >= record.maxMoneyToUnlock && !record.isUnlocked)
        {
            sp.UnlockSellingPoint();
            if (currentInteractionPoint == sp) interactionRoutine = StartCoroutine(SellingPointInteraction());
        }
    }

    /// <summary>Collects the revenue of a bought online shop, or pays towards a locked one.</summary>
    public IEnumerator OnlineShopInteraction()
    {
        var shop = (OnlineShop)currentInteractionPoint!;
        if (shop.data.isUnlocked)
        {
            shop.CollectAllRevenue();
            yield break;
        }
        var record = shop.data;
        yield return PaymentLoop(() => record.moneyPaid, a => record.moneyPaid += a, () => record.isUnlocked, record.maxMoneyToUnlock, shop.UpdateCash);
        if (record.moneyPaid >= record.maxMoneyToUnlock && !record.isUnlocked) shop.UnlockOnlineShop();
    }

    /// <summary>Pays towards a locked area.</summary>
    public IEnumerator UnlockableAreaInteraction()
    {
        var area = (UnlockableArea)currentInteractionPoint!;
        SwitchOffGuidance(area);
        if (area.data.isUnlocked) yield break;
        var record = area.data;
        yield return PaymentLoop(() => record.moneyPaid, a => record.moneyPaid += a, () => record.isUnlocked, record.maxMoneyToUnlock, area.UpdateCash);
        if (record.moneyPaid >= record.maxMoneyToUnlock && !record.isUnlocked) area.UnlockArea();
    }

    /// <summary>
    /// Pays one step per frame at most, and only while the player stands still: a step noted while touching pays
    /// nothing. Ends when the price is reached (the last step may overshoot it) or the money is exactly gone, and
    /// pays nothing more once the point is bought, whoever bought it during the wait.
    /// </summary>
    private IEnumerator PaymentLoop(Func<int> moneyPaid, Action<int> pay, Func<bool> bought, int maxMoneyToUnlock, Action updateCash)
    {
        var gm = GameManager.Instance;
        while (moneyPaid() < maxMoneyToUnlock && !bought())
        {
            int a = GetIncrementValue(maxMoneyToUnlock);
            if (gm.moneyOwned == 0) yield break;
            bool wasTouching = isTouching;
            yield return PaymentStepWait;
            if (wasTouching) continue;
            if (bought() || moneyPaid() >= maxMoneyToUnlock) yield break;
            pay(a);
            gm.UpdateMoney(-a);
            updateCash();
            ShopSounds.PaymentStep(moneyPaid() / (float)Math.Max(1, maxMoneyToUnlock));
        }
    }

    /// <summary>The amount of one payment step: 10, 5 or 1 by price, and 1 when less than a step is owned.</summary>
    public int GetIncrementValue(int maxMoneyToUnlock)
    {
        int a = maxMoneyToUnlock >= 600 ? 10 : maxMoneyToUnlock >= 300 ? 5 : 1;
        return GameManager.Instance.moneyOwned < a ? 1 : a;
    }

    /// <summary>Without a cashier: every waiting customer pays now that the player is at the counter.</summary>
    public IEnumerator CheckAllCustomers()
    {
        _customers.Clear();
        _customers.AddRange(GameManager.Instance.npcManager.npcList);
        for (int i = 0; i < _customers.Count; i++) _customers[i].PayAndLeave();
        _customers.Clear();
        yield return null;
    }

    /// <summary>With a cashier: every bundle lying at the counter turns into a coin of 10 and the stacks are emptied.</summary>
    public void CollectAllCash()
    {
        var gm = GameManager.Instance;
        var list = gm.cashList;
        for (int i = list.Count - 1; i >= 0; i--)
            if (!Object.IsAlive(list[i]) || !Object.IsAlive(list[i].gameObject)) list.RemoveAt(i);
        for (int i = 0; i < list.Count; i++)
        {
            var bundle = list[i];
            gm.gemMagnetScript.SpawnCoins(1, 10, bundle.transform.position);
            Tweens.Kill(bundle.transform);
            Object.Destroy(bundle.gameObject);
        }
        list.Clear();
        var stacks = gm.cashCounter.cashStacks;
        for (int i = 0; i < stacks.Length; i++) stacks[i].ResetStack();
    }
}
