using Creamery.Game;
using Xunit.Abstractions;

namespace Creamery.Game.Tests.Autoplay;

public class BotCourseTests
{
    private readonly ITestOutputHelper _output;
    public BotCourseTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Probe()
    {
        using var shop = new BotShop();
        shop.tw.RunFor(1200f);
        foreach (var l in shop.trace) _output.WriteLine(l);
        var gm = shop.gm;
        _output.WriteLine($"money {gm.moneyOwned} match {gm.doesIceCreamMatch} cashier {gm.saveFile.isCashierUnlocked} assistants {gm.saveFile.unlockedAssistants} presses {shop.bot.pressCount}");
    }
}
public class GridProbe
{
    private readonly ITestOutputHelper _output;
    public GridProbe(ITestOutputHelper output) => _output = output;
    [Fact]
    public void Probe()
    {
        using var shop = new BotShop();
        var nav = shop.tw.World.Navigation;
        var path = new NavPath();
        foreach (var box in shop.tw.World.FindObjectsOfType<BoxCollider>(includeInactive: true))
        {
            if (box.isTrigger || box.attachedRigidbody is not null) continue;
            var b = box.bounds;
            if (b.min.Z < 6.2f && b.max.Z > 5.2f && b.min.X < 1f && b.max.X > -1f)
                _output.WriteLine($"box {box.gameObject.name} parent {box.transform.parent?.gameObject.name} {b.min} {b.max}");
        }
        foreach (var t in new[] { new Vector3(4.5f, 0, 8.6f), new Vector3(3.3f, 0, 8f), new Vector3(0f, 0, 8f), new Vector3(1.6f,0,8.5f), new Vector3(1.1f,0,-0.5f) })
        {
            nav.SamplePosition(t, out Vector3 n, 3f);
            nav.CalculatePath(new Vector3(0.2f, 0, -3.2f), n, path);
            _output.WriteLine($"{t} -> {n} {path.status} {string.Join(" ", path.corners)}");
        }
    }
}
