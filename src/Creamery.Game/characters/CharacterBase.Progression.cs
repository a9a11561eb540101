namespace Creamery.Game;

/// <summary>The carried stack and model choice that workers rely on.</summary>
public partial class CharacterBase
{
    public PlayerModelData stickManData;
    public PlayerModelData detailedManData;
    public Transform stackPoint = null!;
    public Animator? animator;
    public CharacterIK? ikController;
    public GameObject? tray;
    public GameObject? tray_2;
    public IceCreamPoints[] trayPoints = Array.Empty<IceCreamPoints>();
    public WorkerData data;
    public InteractionPoint? currentInteractionPoint;
    public UpgradeSO? capacityUpgradeData;
    public UpgradeSO? speedUpgradeData;
    public Coroutine? interactionRoutine;
    public bool isPlayerCharacter;

    /// <summary>Shows the model of <paramref name="index"/> (0 detailed, 1 stick-man) and takes its parts.</summary>
    public void LoadCharacterModel(int index)
    {
        var chosen = index != 0 ? stickManData : detailedManData;
        stickManData.model?.SetActive(index == 1);
        detailedManData.model?.SetActive(index == 0);
        animator = chosen.animator;
        ikController = chosen.ikController;
        tray = chosen.tray_1;
        tray_2 = chosen.tray_2;
        trayPoints = chosen.trayPoints ?? Array.Empty<IceCreamPoints>();
    }

    /// <summary>Makes one ice cream at the pantry and flies it onto the next free slot.</summary>
    public void SpawnNewIceCream(Pantry pantry)
    {
        var gm = GameManager.Instance;
        var clone = Object.Instantiate(gm.iceCreamPrefab, pantry.spawnPoint.position, Quaternion.Identity);
        var t = clone.transform;
        int k = GetEmptyPosition();
        if (k == -1) { Object.Destroy(clone); return; }
        trayPoints[k].isOccupied = true;
        if (gm.stackIceCream)
        {
            t.SetParent(stackPoint, true);
            t.LocalRotateTo(Vector3.Zero, 0.2f);
            t.LocalJumpTo(new Vector3(0f, gm.stackOffset * (data.currentCapacity - 1), 0f), 5f, 1, 0.4f)
                .OnComplete(() => t.localRotation = Quaternion.Identity);
        }
        else if (isPlayerCharacter)
        {
            var slot = trayPoints[k].point;
            t.JumpTo(slot.position, 5f, 1, 0.2f).OnComplete(() =>
            {
                t.SetParent(slot, true);
                t.localPosition = Vector3.Zero;
                t.localRotation = Quaternion.Identity;
            });
        }
        else
        {
            t.SetParent(trayPoints[k].point, true);
            t.LocalRotateTo(Vector3.Zero, 0.2f);
            t.LocalJumpTo(Vector3.Zero, 5f, 1, 0.4f).OnComplete(() => t.localRotation = Quaternion.Identity);
        }
        t.localScale = Vector3.Zero;
        t.ScaleTo(0.74f, 0.2f).SetEase(Ease.Linear);
    }

    /// <summary>The lowest free slot, or −1.</summary>
    public int GetEmptyPosition()
    {
        for (int i = 0; i < trayPoints.Length; i++) if (!trayPoints[i].isOccupied) return i;
        return -1;
    }

    /// <summary>The highest taken slot, or −1.</summary>
    public int GetOccupiedPosition()
    {
        for (int i = trayPoints.Length - 1; i >= 0; i--) if (trayPoints[i].isOccupied) return i;
        return -1;
    }

    /// <summary>Shrinks away the trays no longer needed and releases the hands.</summary>
    public void UpdateTrayVisuals()
    {
        if (GameManager.Instance.stackIceCream)
        {
            if (ikController is null) return;
            bool on = data.currentCapacity > 0;
            ikController.ikActive = on;
            ikController.leftHandIK = on;
            ikController.rightHandIK = on;
            return;
        }
        if (data.currentCapacity > 4) return;
        var second = tray_2;
        if (second is not null) second.transform.ScaleTo(0f, 0.2f).SetEase(Ease.OutBack).OnComplete(() => second.SetActive(false));
        if (ikController is not null) ikController.leftHandIK = false;
        if (data.currentCapacity > 0) return;
        var first = tray;
        if (first is not null) first.transform.ScaleTo(0f, 0.2f).SetEase(Ease.OutBack).OnComplete(() => first.SetActive(false));
        if (ikController is not null)
        {
            ikController.rightHandIK = false;
            ikController.ikActive = false;
            ikController.leftHandIK = false;
        }
    }
}
