using Creamery.Game;

namespace Creamery.Game.Tests.Content;

/// <summary>The crowd variant: standing customers along the right wall and VIPs that pay fifty bundles an ice cream.</summary>
public class CrowdSceneTests
{
    private static TestWorld Crowd(bool bot)
    {
        var tw = new TestWorld(seed: 7);
        tw.World.SceneLoader = w =>
        {
            ShopContent.Build(w, new ShopVariant(isGlowingScene: true));
            if (bot) AutoplayBot.Attach();
        };
        tw.World.LoadScene();
        tw.Step();
        return tw;
    }

    [Fact]
    public void TheStandingCustomersAreCharacterModelsThePlayerCannotWalkThrough()
    {
        using var tw = Crowd(bot: false);
        var gm = GameManager.Instance;
        Assert.Equal(8, gm.glowSceneNPCAnimators.Length);
        var figure = gm.glowSceneNPCAnimators[0].GetComponentInParent<BoxCollider>()!;
        Assert.False(figure.isTrigger);
        Assert.NotNull(gm.glowSceneNPCAnimators[0].GetComponent<CharacterPoser>());

        var player = gm.player;
        var at = figure.transform.position;
        player.transform.position = at + new Vector3(-1.5f, 0f, 0f);
        tw.RunFor(0.3f);
        tw.Input.HoldAxes(1f, 0f);
        tw.RunFor(2f);
        tw.Input.Release();
        Assert.True(player.transform.position.X < at.X - 0.5f, $"the player walked to {player.transform.position}, the figure stands at {at}");
    }

    /// <summary>Ten minutes of the bot in the crowd: the counter never holds more bundles than its stacks show.</summary>
    [Fact]
    [Trait("Duration", "Long")]
    public void TheCrowdsCashStaysWithinWhatTheCounterShows()
    {
        using var tw = Crowd(bot: true);
        var gm = GameManager.Instance;
        int places = 0;
        foreach (var stack in gm.cashCounter.cashStacks)
            foreach (var row in stack.cashPoints) places += row.points.Length * stack.maxStack;
        int most = 0;
        for (int s = 0; s < 600; s++)
        {
            tw.RunFor(1f);
            // the customers' bundles, lying on the counter or on their way there (the online shops' have their own stacks)
            int live = 0;
            foreach (var m in gm.cashList) if (Object.IsAlive(m)) live++;
            most = Math.Max(most, live);
        }
        Assert.True(most > 0, "no cash was paid");
        Assert.InRange(most, 1, places);
        Assert.DoesNotContain(tw.Warnings, w => w.Contains("tween capacity"));
    }
}
