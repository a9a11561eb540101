namespace Creamery.Game;

/// <summary>
/// Base of the player, the customers and the workers: the choice between the two character models and the carried
/// stack of ice creams with its slots, trays and hand poses. The stack is laid out on trays (one slot node per ice
/// cream) or, when <see cref="GameManager.stackIceCream"/> is set, as one pile on <see cref="stackPoint"/>. Callers
/// change <c>data.currentCapacity</c> and the slots' flags themselves; slots are taken lowest index first and given
/// back highest first, so the stack is last in, first out.
/// </summary>
public class CharacterBase : Behaviour
{
    /// <summary>Tween callbacks handed their object, so that starting the tween makes no closure.</summary>
    internal static readonly Action<object, object?> Unrotate = static (o, _) => ((Transform)o).localRotation = Quaternion.Identity;

    /// <inheritdoc cref="Unrotate"/>
    internal static readonly Action<object, object?> Deactivate = static (o, _) => ((GameObject)o).SetActive(false);

    public PlayerModelData stickManData = new();
    public PlayerModelData detailedManData = new();
    /// <summary>The base of the pile in stack mode.</summary>
    public Transform stackPoint = null!;
    public Animator animator = null!;
    public CharacterIK ikController = null!;
    public GameObject tray = null!;
    public GameObject? tray_2;
    /// <summary>The active model's slots; their number is the most the character can physically hold.</summary>
    public IceCreamPoints[] trayPoints = Array.Empty<IceCreamPoints>();
    public WorkerData data;
    public InteractionPoint? currentInteractionPoint;
    public UpgradeSO capacityUpgradeData = null!;
    public UpgradeSO speedUpgradeData = null!;
    /// <summary>The running interaction routine, kept so that leaving the point can stop it.</summary>
    public Coroutine? interactionRoutine;
    /// <summary>Set by the player before its first frame; selects the player's landing flight.</summary>
    public bool isPlayerCharacter;

    /// <summary>Scale of an ice cream resting on a carrier.</summary>
    public const float CarriedIceCreamScale = 0.74f;

    /// <summary>Shows the chosen model (0 detailed, 1 stick-man) and takes its animator, IK helper, trays and slots.</summary>
    /// <remarks>
    /// A character whose records hold no model (a template built with a single body) keeps its authored animator,
    /// trays and slots.
    /// </remarks>
    public void LoadCharacterModel(int index)
    {
        var selected = index != 0 ? stickManData : detailedManData;
        if (stickManData?.model is not null) stickManData.model.SetActive(index == 1);
        if (detailedManData?.model is not null) detailedManData.model.SetActive(index == 0);
        if (selected?.model is null) return;
        animator = selected.animator;
        ikController = selected.ikController;
        tray = selected.tray_1;
        tray_2 = selected.tray_2;
        trayPoints = selected.trayPoints;
    }

    /// <summary>
    /// Makes one ice cream at the pantry's spawn point and flies it onto the next free slot (or the pile). The caller
    /// has already counted it in <c>data.currentCapacity</c>. With no free slot nothing is marked and the clone,
    /// which would otherwise lie at the pantry for good, is destroyed.
    /// </summary>
    public void SpawnNewIceCream(Pantry pantry)
    {
        var gm = GameManager.Instance;
        var iceCream = Object.Instantiate(gm.iceCreamPrefab, pantry.spawnPoint.position, gm.iceCreamPrefab.transform.rotation);
        int k = GetEmptyPosition();
        if (k == -1)
        {
            Object.Destroy(iceCream);
            return;
        }
        trayPoints[k].isOccupied = true;
        var t = iceCream.transform;

        if (gm.stackIceCream)
        {
            t.SetParent(stackPoint, true);
            t.LocalRotateTo(Vector3.Zero, 0.2f);
            var end = new Vector3(0f, gm.stackOffset * (data.currentCapacity - 1), 0f);
            t.LocalJumpTo(end, 5f, 1, 0.4f).OnComplete(Unrotate, t);
        }
        else if (isPlayerCharacter)
        {
            var slot = trayPoints[k].point;
            t.JumpTo(slot.position, 5f, 1, 0.2f).OnComplete(static (o, s) =>
            {
                var moved = (Transform)o;
                moved.SetParent((Transform)s!, true);
                moved.localPosition = Vector3.Zero;
                moved.localRotation = Quaternion.Identity;
            }, t, slot);
        }
        else
        {
            t.SetParent(trayPoints[k].point, true);
            t.LocalRotateTo(Vector3.Zero, 0.2f);
            t.LocalJumpTo(Vector3.Zero, 5f, 1, 0.4f).OnComplete(Unrotate, t);
        }

        t.localScale = Vector3.Zero;
        t.ScaleTo(CarriedIceCreamScale, 0.2f).SetEase(Ease.Linear);
    }

    /// <summary>The lowest slot index that is free, or −1 when all are taken.</summary>
    public int GetEmptyPosition()
    {
        for (int i = 0; i < trayPoints.Length; i++)
            if (!trayPoints[i].isOccupied) return i;
        return -1;
    }

    /// <summary>The highest slot index that is taken, or −1 when none is.</summary>
    public int GetOccupiedPosition()
    {
        for (int i = trayPoints.Length - 1; i >= 0; i--)
            if (trayPoints[i].isOccupied) return i;
        return -1;
    }

    /// <summary>
    /// After unloading: shrinks away the trays that are no longer needed and frees the hands. In stack mode the
    /// hands hold the pile while anything is carried and nothing is shown or hidden.
    /// </summary>
    public void UpdateTrayVisuals()
    {
        if (GameManager.Instance.stackIceCream)
        {
            bool holding = data.currentCapacity > 0;
            ikController.ikActive = holding;
            ikController.leftHandIK = holding;
            ikController.rightHandIK = holding;
            return;
        }

        if (data.currentCapacity > 4) return;
        if (tray_2 is not null)
        {
            var second = tray_2;
            second.transform.ScaleTo(0f, 0.2f).SetEase(Ease.OutBack).OnComplete(Deactivate, second);
        }
        ikController.leftHandIK = false;
        if (data.currentCapacity > 0) return;

        var first = tray;
        first.transform.ScaleTo(0f, 0.2f).SetEase(Ease.OutBack).OnComplete(Deactivate, first);
        ikController.rightHandIK = false;
        ikController.ikActive = false;
        ikController.leftHandIK = false;
    }
}
