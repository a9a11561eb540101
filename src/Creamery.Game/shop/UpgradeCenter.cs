namespace Creamery.Game;

/// <summary>
/// The upgrade centre: walking in opens the general or the customers' upgrade panel. The centre the game manager
/// references also creates the hired workers, the cashier at the cash counter and the assistants at the pantry.
/// </summary>
public class UpgradeCenter : InteractionPoint
{
    /// <summary>Opens the customers' panel rather than the general one.</summary>
    public bool isCustomerUpgradeCenter;

    /// <summary>Brings the centre into view for the upgrade onboarding, growing it up from the floor.</summary>
    public override void UnlockForOnboarding() => RevealForOnboarding(gameObject, fromFloor: true);

    /// <summary>
    /// Creates a worker: the cashier for index 0, otherwise the next assistant. An assistant takes the pantry place
    /// matching how many assistants there already are; the value of a non-zero index only selects the kind.
    /// </summary>
    public void SpawnWorker(int index)
    {
        var gm = GameManager.Instance;
        var place = index == 0 ? gm.cashCounter.cashierPosition : gm.pantry.assistantSpawnPoints[gm.assistants.Count];
        var clone = Object.Instantiate(gm.workerPrefab, place.position, place.rotation);
        clone.SetActive(true);
        var worker = clone.GetComponent<Worker>()!;
        worker.type = index == 0 ? WorkerType.Cashier : WorkerType.Assistant;
        if (index != 0)
        {
            gm.assistants.Add(worker);
            worker.assistantIndex = gm.assistants.Count - 1;
        }
        else
        {
            gm.cashCounter.isCashierUnlocked = true;
            gm.cashCounter.cashier = worker;
        }
    }
}
