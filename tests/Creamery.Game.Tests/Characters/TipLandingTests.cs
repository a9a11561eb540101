/*
 * Runs the VIP-only shop with two random seeds, records where tip stacks come to rest and checks
 * those spots against the navigation surface. The shop is loaded, unlocked and loaded again before
 * tips are collected, so the player must be fetched after the second load.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

/// <summary>Where the VIPs' tip stacks land in the authored shop.</summary>
public class TipLandingTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void EveryTipLandsOnFloorThePlayerCanWalkTo(int seed)
    {
        using var tw = new TestWorld(seed: seed);
        tw.Store.SetInt(GameManager.KEY_ONBOARDING, 1);
        tw.World.SceneLoader = w => ShopContent.Build(w, new ShopVariant(spawnOnlyVIPs: true));
        tw.World.LoadScene();
        tw.Step();
        // every table open: one VIP comes to each
        GameManager.Instance.UnlockEverything();
        tw.World.LoadScene();
        tw.Step();
        // the player stands aside, out of the tips' way
        var player = GameManager.Instance.player;
        player.transform.position = new Vector3(-5f, 0f, -7f);

        var landed = new Dictionary<GameObject, Vector3>();
        var born = new Dictionary<GameObject, float>();
        tw.RunUntil(() =>
        {
            foreach (var c in tw.World.FindObjectsOfType<Collider>())
            {
                if (!c.isTrigger || !c.CompareTag(PlayerController.TipStackTag)) continue;
                var go = c.gameObject;
                // The first sighting only starts a timer. A tip still present more than 0.7
                // seconds later counts as landed, and its position is kept even if the object
                // later disappears.
                if (!born.ContainsKey(go)) born[go] = tw.Clock.time;
                else if (tw.Clock.time - born[go] > 0.7f && !landed.ContainsKey(go)) landed[go] = go.transform.position;
            }
            return landed.Count >= 24;
        }, 120f);
        // The run stops early at 24 tips, but 12 within the 120 seconds are enough.
        Assert.True(landed.Count >= 12, $"only {landed.Count} tips landed");

        var nav = tw.World.Navigation;
        var away = new List<string>();
        foreach (var at in landed.Values)
        {
            // Finds the nearest walkable point within 1 unit, then accepts only a gap under 0.15.
            bool walkable = nav.SamplePosition(at, out NavHit hit, 1f) && hit.distance < 0.15f;
            if (!walkable) away.Add($"{at}");
        }
        Assert.True(away.Count == 0, $"{away.Count} of {landed.Count} off the floor: {string.Join(", ", away)}");
    }
}
