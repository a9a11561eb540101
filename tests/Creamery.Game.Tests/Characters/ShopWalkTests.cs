using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

/// <summary>The player in the authored shop, steered by the movement keys as a person at the desktop would.</summary>
public class ShopWalkTests
{
    /// <summary>Holds the keys towards <paramref name="target"/> every frame until the player stands in the point's volume.</summary>
    private static bool WalkTo(TestWorld tw, PlayerController player, Vector3 target, InteractionPoint point, float timeout)
    {
        return tw.RunUntil(() =>
        {
            if (player.currentInteractionPoint == point)
            {
                tw.Input.Release();
                return true;
            }
            var d = target - player.transform.position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-4f) d = Vector3.Normalize(d);
            tw.Input.HoldAxes(d.X, d.Z);
            return false;
        }, timeout);
    }

    [Fact]
    public void PlayerWalksToThePantryLoadsAndStocksTheFirstTable()
    {
        using var tw = new TestWorld();
        tw.Store.SetInt(GameManager.KEY_ONBOARDING, 1);
        tw.World.SceneLoader = w => ShopContent.Build(w, default);
        tw.World.LoadScene();
        tw.Step();
        var gm = GameManager.Instance;
        var player = gm.player;
        Assert.True(gm.doesIceCreamMatch);

        var pantry = gm.pantry;
        pantry.ToggleOnboardingArrow(true);
        tw.RunFor(0.3f);
        Assert.True(pantry.onboardingArrow!.activeSelf);
        var pantrySpot = pantry.transform.TransformPoint(new Vector3(0f, 0f, -0.9f));
        Assert.True(WalkTo(tw, player, pantrySpot, pantry, 10f), $"stuck at {player.transform.position}");
        tw.RunFor(player.data.fillingSpeed * player.data.maxCapacity + 0.5f);
        Assert.False(pantry.onboardingArrow.activeSelf); // switched off on arrival
        Assert.Equal(player.data.maxCapacity, player.data.currentCapacity);
        Assert.True(player.tray.activeSelf);

        var table = gm.unlockableAreas[0].sellingPoints[0];
        // customers have taken three from the full table
        for (int k = 0; k < 3; k++)
        {
            int at = table.GetOccupiedPosition();
            Object.Destroy(table.iceCreamPoints[at].point.GetChild(0).gameObject);
            table.iceCreamPoints[at].isOccupied = false;
            table.data.currentCapacity -= 1;
        }
        table.UpdateStock();
        tw.Step();
        int stockBefore = table.data.currentCapacity;
        int room = table.data.maxCapacity - stockBefore;
        var tableSpot = table.visibilityCollider!.bounds.center;
        Assert.True(WalkTo(tw, player, tableSpot, table, 10f), $"stuck at {player.transform.position}");
        int handed = Math.Min(room, player.data.maxCapacity);
        Assert.True(handed > 0, "the table has room");
        // read the table as the hand-over ends: customers keep taking from it afterwards
        Assert.True(tw.RunUntil(() => player.data.currentCapacity == player.data.maxCapacity - handed, 2f),
            $"still carries {player.data.currentCapacity}");
        tw.RunFor(0.1f);
        Assert.Equal(stockBefore + handed, table.data.currentCapacity);
        Assert.Equal(player.data.maxCapacity - handed, player.data.currentCapacity);
    }
}
