/*
 * Runs hired workers in a ProgressionFixture and watches their task, load and target over
 * simulated time. An assistant alternates between PickItem, loading at the pantry, and DropItem,
 * stocking a selling point that has room; the cashier takes no part in that cycle. Selling points
 * and the capacity level are usually set before hiring, because the worker starts planning as soon
 * as time runs. Stock counters are compared with the slot flags or objects behind them.
 */
using Creamery.Game;
using Creamery.Game.Tests.Upgrades;

namespace Creamery.Game.Tests.Characters;

public class WorkerTests
{
    /// <summary>
    /// Ignores height, so a difference in Y between a worker and its marker does not count as
    /// distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static Vector3 Spot(ProgressionFixture f, Worker w) => f.pantry.assistantSpawnPoints[w.assistantIndex].position;

    [Fact]
    public void WithNoSellingPointAnAssistantLoadsToCapacityAndWaitsAtItsSpot()
    {
        using var f = new ProgressionFixture();
        var worker = f.HireAssistant();

        f.test.RunFor(12f);

        Assert.Equal(3, worker.data.maxCapacity);
        Assert.Equal(3, worker.data.currentCapacity);
        // A full load alone does not switch the task; without a selling point to supply, the
        // worker stays on PickItem.
        Assert.Equal(WorkerTask.PickItem, worker.currentTask);
        Assert.True(Flat(worker.transform.position, Spot(f, worker)) < 0.3f);
        Assert.True(worker.tray!.activeSelf);
        int carried = 0;
        foreach (var slot in worker.trayPoints) if (slot.isOccupied) carried++;
        // Counts the slots separately so that the load counter and the tray cannot drift apart
        // unnoticed.
        Assert.Equal(3, carried);
    }

    [Fact]
    public void WithOnePointFullEveryDropTripGoesToTheOther()
    {
        using var f = new ProgressionFixture();
        var full = f.AddSellingPoint("Full", new Vector3(4f, 0f, -4f), maxCapacity: 4, stock: 4);
        var open = f.AddSellingPoint("Open", new Vector3(4f, 0f, 4f), maxCapacity: 30);
        var worker = f.HireAssistant();

        int dropFrames = 0;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            f.test.Step();
            if (worker.currentTask != WorkerTask.DropItem) continue;
            dropFrames++;
            // Checked on each drop frame rather than at the end, so even a brief choice of the
            // full point fails.
            Assert.Same(open, worker.currentInteractionPoint);
        }

        // Without this, a worker that never set out to drop would pass the loop unchecked.
        Assert.True(dropFrames > 0);
        Assert.Equal(4, full.data.currentCapacity);
        // Six is two full loads of three, so the worker must have returned for more at least once.
        Assert.True(open.data.currentCapacity >= 6, $"stocked {open.data.currentCapacity}");
        int placed = 0;
        foreach (var place in open.iceCreamPoints) if (place.isOccupied) placed++;
        Assert.Equal(open.data.currentCapacity, placed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CarryingSixToAPointWithTwoFreePlacesUnloadsTwoThenReplansHalfASecondLater(bool anotherHasRoom)
    {
        using var f = new ProgressionFixture();
        f.gm.workerUpgradeData.workerCapacityLevel = 3; // 6
        var first = f.AddSellingPoint("First", new Vector3(4f, 0f, -4f), maxCapacity: 4, stock: 2);
        var worker = f.HireAssistant();

        Assert.True(f.test.RunUntil(() => worker.currentTask == WorkerTask.DropItem, 15f));
        Assert.Equal(6, worker.data.currentCapacity);
        Assert.Same(first, worker.currentInteractionPoint);
        // Added only after the worker has set out, so the first trip had a single candidate and
        // the new point can matter only when it replans.
        var other = anotherHasRoom ? f.AddSellingPoint("Other", new Vector3(4f, 0f, 4f), maxCapacity: 30) : null;

        Assert.True(f.test.RunUntil(() => first.data.currentCapacity == 4, 20f));
        // Two of the six filled the free places, leaving four in hand.
        Assert.Equal(4, worker.data.currentCapacity);
        Assert.True(f.test.RunUntil(() => worker.currentTask == WorkerTask.PickItem, 0.5f));
        float turnedBack = f.test.Clock.time;
        Assert.Equal(4, worker.data.currentCapacity);

        if (anotherHasRoom)
        {
            Assert.True(f.test.RunUntil(() => worker.currentTask == WorkerTask.DropItem, 1f));
            // Measured from the switch back to PickItem: the next drop must start about half a
            // second later, neither at once nor noticeably late.
            Assert.InRange(f.test.Clock.time - turnedBack, 0.45f, 0.55f);
            Assert.Same(other, worker.currentInteractionPoint);
        }
        else
        {
            // Runs past the same half second to show that replanning finds no target and keeps the
            // four ice creams.
            f.test.RunFor(0.6f);
            Assert.Equal(WorkerTask.PickItem, worker.currentTask);
            Assert.Equal(4, worker.data.currentCapacity);
            // Checks the destination rather than the position, since the worker may still be
            // walking back.
            Assert.True(Flat(worker.agent.destination, Spot(f, worker)) < 0.01f);
        }
        Assert.Equal(4, first.data.currentCapacity);
        // Places 2 and 3 were the free ones; exactly one child in each rules out a double or
        // missing delivery.
        Assert.True(first.iceCreamPoints[2].point.childCount == 1 && first.iceCreamPoints[3].point.childCount == 1);
    }

    /// <summary>A point whose places all read taken while its stock has room makes the worker replan over and over; it says so once.</summary>
    [Fact]
    public void AHandOverThatKeepsFailingIsLoggedOnce()
    {
        using var f = new ProgressionFixture();
        var stuck = f.AddSellingPoint("Stuck", new Vector3(4f, 0f, -4f), maxCapacity: 4, stock: 2);
        // Makes flags and stock disagree: the count of 2 out of 4 attracts the worker, but no
        // place will accept an ice cream.
        foreach (var p in stuck.iceCreamPoints) p.isOccupied = true;
        var worker = f.HireAssistant();
        f.test.RunFor(30f);
        var lines = f.test.World.Log.Entries.Count(e => e.Message.StartsWith("Break 2", StringComparison.Ordinal));
        // Thirty seconds leaves time for repeated attempts, so a count of one shows that repeats
        // are suppressed.
        Assert.Equal(1, lines);
        Assert.Contains("stock 2/4", f.test.World.Log.Entries.First(e => e.Message.StartsWith("Break 2", StringComparison.Ordinal)).Message);
    }

    [Fact]
    public void TheCashierStaysPutInItsIdlePoseAndOnlyThanks()
    {
        using var f = new ProgressionFixture();
        f.AddSellingPoint("Open", new Vector3(4f, 0f, 4f), maxCapacity: 30);
        f.upgradeCenter.SpawnWorker(0);
        var cashier = f.cashCounter.cashier!;
        var start = cashier.transform.position;

        f.test.RunFor(5f);

        Assert.Equal(WorkerType.Cashier, cashier.type);
        Assert.Equal(WorkerTask.None, cashier.currentTask);
        // Exact equality is intended: even a slight drift would mean the cashier had been moved.
        Assert.Equal(start, cashier.transform.position);
        Assert.Equal(0, cashier.data.currentCapacity);
        Assert.Equal(1f, cashier.animator!.GetFloat("IdleBlend"));

        cashier.PlayThankingAnimation();
        Assert.True(cashier.animator.GetTrigger("Thank"));
        f.test.RunFor(0.12f);
        // The trigger is set immediately by the call and must clear itself within 0.12 seconds, so
        // one thank-you does not stay pending.
        Assert.False(cashier.animator.GetTrigger("Thank"));
    }
}
