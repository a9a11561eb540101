using System.Collections;

namespace Creamery.Game;

/// <summary>
/// The counter where customers pay. Customers take places in its queue and launch their cash bundles onto its
/// stacks. Without a cashier a customer pays only while the player stands at the counter; once a cashier is hired,
/// customers pay on arrival and the bundles wait on the stacks for the player.
/// </summary>
public class CashCounter : InteractionPoint
{
    /// <summary>Copy of the save file's flag: a cashier has been hired.</summary>
    public bool isCashierUnlocked;
    /// <summary>The queue places in order of preference; customers take the lowest free one.</summary>
    public IceCreamPoints[] queuePositions = Array.Empty<IceCreamPoints>();
    /// <summary>Shown only while no cashier is hired.</summary>
    public GameObject entryPoint = null!;
    /// <summary>A collider shown only while no cashier is hired.</summary>
    public GameObject lockedCollider = null!;
    /// <summary>A collider shown only once a cashier is hired.</summary>
    public GameObject unlockedCollider = null!;
    /// <summary>The stacks that receive the bundles, tried in order.</summary>
    public CashStack[] cashStacks = Array.Empty<CashStack>();
    /// <summary>Where a bundle lands when every stack is full.</summary>
    public Transform defaultCashTarget = null!;
    /// <summary>Where the cashier is created and stands.</summary>
    public Transform cashierPosition = null!;
    public Worker? cashier;

    /// <summary>Replaces the base start step.</summary>
    protected override void Start() => SetVisuals();

    public void SetVisuals()
    {
        entryPoint.SetActive(!isCashierUnlocked);
        lockedCollider.SetActive(!isCashierUnlocked);
        unlockedCollider.SetActive(isCashierUnlocked);
    }

    /// <summary>The lowest free queue place, or −1 when all are taken.</summary>
    public int GetEmptyPosition()
    {
        for (int i = 0; i < queuePositions.Length; i++)
            if (!queuePositions[i].isOccupied) return i;
        return -1;
    }

    /// <summary>A cashier has been hired: persisted, shown, and every customer already waiting pays now.</summary>
    public void Unlock()
    {
        isCashierUnlocked = true;
        GameManager.Instance.saveFile.isCashierUnlocked = true;
        SetVisuals();
        StartCoroutine(NPCPaySequence());
    }

    /// <summary>Lets every listed customer that waits in the queue pay; later arrivals pay by themselves.</summary>
    public IEnumerator NPCPaySequence()
    {
        var list = GameManager.Instance.npcManager.npcList;
        for (int i = 0; i < list.Count; i++) list[i].PayAndLeave();
        yield return null;
    }
}
