/*
 * The constructor registers a scene loader that builds the shop and attaches a traced bot, then
 * loads the scene and steps once. A test that calls LoadScene again gets a new bot in the same
 * field, while trace keeps the lines of earlier loads.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Autoplay;

/// <summary>The authored shop from a fresh save in a headless world, played by the bot.</summary>
internal sealed class BotShop : IDisposable
{
    public readonly TestWorld tw;
    public AutoplayBot bot = null!;
    public readonly List<string> trace = new();

    public BotShop(int seed = 12345, ShopVariant variant = default)
    {
        tw = new TestWorld(seed: seed);
        tw.World.SceneLoader = w =>
        {
            ShopContent.Build(w, variant);
            bot = AutoplayBot.Attach();
            bot.trace = trace.Add;
        };
        tw.World.LoadScene();
        tw.Step();
    }

    public GameManager gm => GameManager.Instance;
    public PreferenceStore Store => tw.Store;

    /// <summary>
    /// Both bounds are clamped: with 5 lines and n = 30 this takes GetRange(0, 5) rather than
    /// throwing.
    /// </summary>
    public string LastTrace(int n) => string.Join("\n", trace.GetRange(Math.Max(0, trace.Count - n), Math.Min(n, trace.Count)));

    public void Dispose() => tw.Dispose();
}
