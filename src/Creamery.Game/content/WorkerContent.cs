namespace Creamery.Game;

/// <summary>
/// Builds the worker template that the upgrade centre clones for the cashier and the assistants: a navigation agent,
/// the worker's upgrade assets, its loading pace, and the two character models in the staff's skin (mint shirt and
/// apron), with their trays, slots and stack point.
/// </summary>
public static class WorkerContent
{
    /// <summary>Seconds per ice cream while an assistant loads at the pantry.</summary>
    public const float FillingSpeed = 0.35f;

    /// <summary>An inactive template under the world's template root (or under <paramref name="parent"/>).</summary>
    public static GameObject Build(Transform? parent = null)
    {
        var root = GameObject.CreateTemplate("Worker");
        if (parent is not null) root.transform.SetParent(parent, false);

        var agent = root.AddComponent<NavAgent>();
        agent.radius = 0.35f;
        agent.speed = 2.5f;
        agent.acceleration = 14f;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = 0.1f;

        var worker = root.AddComponent<Worker>();
        worker.agent = agent;
        worker.capacityUpgradeData = UpgradeSO.Load("Worker_Capacity")!;
        worker.speedUpgradeData = UpgradeSO.Load("Worker_WalkSpeed")!;
        worker.data.fillingSpeed = FillingSpeed;
        CharacterContent.BuildModels(worker, CharacterSkin.Worker());
        return root;
    }
}
