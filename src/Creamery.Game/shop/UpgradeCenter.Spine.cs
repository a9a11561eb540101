namespace Creamery.Game;

// Members the game manager's start-up calls, standing in until the upgrade centre's own file declares them.
public partial class UpgradeCenter
{
    /// <summary>Spawns the hired worker of an index (0 the cashier, 1.. the assistants).</summary>
    public void SpawnWorker(int index) { }
}
