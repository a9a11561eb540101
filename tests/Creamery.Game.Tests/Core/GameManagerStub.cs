using Creamery.Game;

namespace Creamery.Game.Tests.Core;

/// <summary>
/// The game manager of the small test shops. Its object stays inactive, so its own start-up never runs and only
/// what a test calls happens; it is the instance the game reads, with a fresh save file whose upgrade records it
/// shares, and the first onboarding step done.
/// </summary>
internal static class GameManagerStub
{
    public static GameManager Create()
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var gm = go.AddComponent<GameManager>();
        GameManager.Instance = gm;
        gm.saveFile = new SavedData { workerUpgradeData = new WorkerUpgradeData(), customerUpgradeData = new CustomerUpgradeData() };
        gm.workerUpgradeData = gm.saveFile.workerUpgradeData;
        gm.customerUpgradeData = gm.saveFile.customerUpgradeData;
        gm.isOnboardingDone = true;
        return gm;
    }
}
