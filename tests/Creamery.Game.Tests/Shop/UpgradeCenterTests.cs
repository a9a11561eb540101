/*
 * Checks where SpawnWorker places hired workers and how it registers them, and what
 * UpgradeCenterContent.Build sets on the two kinds of upgrade centre. The hiring test makes its
 * calls on the fixture's centre and then reads the results from the cash counter and the game
 * manager's assistants list.
 */
using Creamery.Game;
using Creamery.Game.Tests.Upgrades;

namespace Creamery.Game.Tests.Shop;

public class UpgradeCenterTests
{
    [Fact]
    public void HiredWorkersAreCreatedAtTheCounterAndAtThePantryPlacesInTurn()
    {
        using var f = new ProgressionFixture();

        // As a save with a cashier and two assistants is loaded, and then a third is bought.
        f.upgradeCenter.SpawnWorker(0);
        f.upgradeCenter.SpawnWorker(1);
        f.upgradeCenter.SpawnWorker(2);
        // Arguments 1 and 2 both make assistants, and the place follows the order of hiring, so
        // this second call with 1 gets index 2 and the third place.
        f.upgradeCenter.SpawnWorker(1);
        f.test.Step();

        var cashier = f.cashCounter.cashier!;
        Assert.Equal(WorkerType.Cashier, cashier.type);
        Assert.True(f.cashCounter.isCashierUnlocked);
        Assert.Equal(f.cashCounter.cashierPosition.position, cashier.transform.position);
        Assert.DoesNotContain(cashier, f.gm.assistants);

        Assert.Equal(3, f.gm.assistants.Count);
        for (int k = 0; k < 3; k++)
        {
            var a = f.gm.assistants[k];
            Assert.Equal(WorkerType.Assistant, a.type);
            Assert.Equal(k, a.assistantIndex);
            var place = f.pantry.assistantSpawnPoints[k].position;
            // Only X and Z are compared, to within 0.01, so a difference in height does not fail
            // the test.
            Assert.True(Vector2.Distance(new Vector2(a.transform.position.X, a.transform.position.Z), new Vector2(place.X, place.Z)) < 0.01f);
        }
    }

    [Theory]
    [InlineData(false, "UpgradeCenter")]
    [InlineData(true, "CustomerUpgradeCenter")]
    public void ACentreIsAnUpgradePointWithATaggedTriggerVolume(bool customers, string name)
    {
        using var f = new ProgressionFixture();
        var centre = UpgradeCenterContent.Build(new GameObject("Shop").transform, customers);

        Assert.Equal(name, centre.gameObject.name);
        Assert.Equal(InteractionPointType.UpgradeCenter, centre.type);
        Assert.Equal(customers, centre.isCustomerUpgradeCenter);
        var trigger = centre.transform.Find("Trigger")!;
        Assert.Equal("InteractionPoint", trigger.gameObject.tag);
        Assert.True(trigger.GetComponent<BoxCollider>()!.isTrigger);
    }
}
