namespace Creamery.Game;

// Stand-ins for the members of the character base that customers, the pantry and the tables use.
public partial class CharacterBase
{
    public Transform stackPoint = null!;
    public Animator animator = null!;
    public CharacterIK ikController = null!;
    public GameObject tray = null!;
    public GameObject? tray_2;
    public IceCreamPoints[] trayPoints = Array.Empty<IceCreamPoints>();
    public WorkerData data;
    public InteractionPoint? currentInteractionPoint;
    public UpgradeSO capacityUpgradeData = null!;
    public UpgradeSO speedUpgradeData = null!;

    /// <summary>Picks the active model; the model parts are set on the character directly until the choice is in.</summary>
    public void LoadCharacterModel(int index) { }

    /// <summary>The lowest slot index that is free, or −1.</summary>
    public int GetEmptyPosition()
    {
        for (int i = 0; i < trayPoints.Length; i++)
            if (!trayPoints[i].isOccupied) return i;
        return -1;
    }

    /// <summary>The highest slot index that is taken, or −1.</summary>
    public int GetOccupiedPosition()
    {
        for (int i = trayPoints.Length - 1; i >= 0; i--)
            if (trayPoints[i].isOccupied) return i;
        return -1;
    }

    /// <summary>Shrinks away the trays that are no longer needed and releases the hands.</summary>
    public void UpdateTrayVisuals()
    {
        if (GameManager.Instance.stackIceCream)
        {
            bool carrying = data.currentCapacity > 0;
            ikController.ikActive = carrying;
            ikController.leftHandIK = carrying;
            ikController.rightHandIK = carrying;
            return;
        }
        if (data.currentCapacity > 4) return;
        if (tray_2 is not null)
        {
            var second = tray_2;
            second.transform.ScaleTo(0f, 0.2f).SetEase(Ease.OutBack).OnComplete(() => second.SetActive(false));
        }
        ikController.leftHandIK = false;
        if (data.currentCapacity > 0) return;
        var first = tray;
        first.transform.ScaleTo(0f, 0.2f).SetEase(Ease.OutBack).OnComplete(() => first.SetActive(false));
        ikController.rightHandIK = false;
        ikController.ikActive = false;
        ikController.leftHandIK = false;
    }
}
