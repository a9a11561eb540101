/*
 * Collects box colliders from a scene into bake settings, bakes them, and checks through sampling
 * and lines of sight that a plain box blocks while a trigger and a box with a Rigidbody do not.
 * Collecting must come before the bake, which sees only the obstacles already in the settings.
 */
namespace Creamery.Platform.Tests.Navigation;

public class SceneObstacleTests
{
    [Fact]
    public void StaticBoxCollidersBlockTheGridButTriggersAndBodiesDoNot()
    {
        using var world = new World();
        var table = new GameObject("Table");
        table.transform.position = new Vector3(0, 0.5f, 0);
        table.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);

        var volume = new GameObject("Volume");
        volume.transform.position = new Vector3(4, 0.5f, 0);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2, 1, 2);
        trigger.isTrigger = true;

        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(-4, 0.5f, 0);
        crate.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
        crate.AddComponent<Rigidbody>();

        var settings = new NavBakeSettings(0.2f, 0.3f, NavArea.FromCenter(Vector3.Zero, 14, 14));
        // The count covers the table alone.
        Assert.Equal(1, NavSceneObstacles.AddStaticBoxes(world, settings));
        Assert.True(world.Navigation.Bake(settings));

        Assert.True(world.Navigation.SamplePosition(new Vector3(0, 0, 0), out Vector3 nearTable));
        // The table reaches 1 m from its centre and the radius adds 0.3. Being outside along
        // either axis is enough, since the nearest point may lie on any side.
        Assert.True(MathF.Abs(nearTable.X) >= 1.3f - 1e-3f || MathF.Abs(nearTable.Z) >= 1.3f - 1e-3f, $"{nearTable} lies inside the table");
        Assert.True(world.Navigation.HasLineOfSight(new Vector3(4, 0, -3), new Vector3(4, 0, 3)));
        Assert.True(world.Navigation.HasLineOfSight(new Vector3(-4, 0, -3), new Vector3(-4, 0, 3)));
        Assert.False(world.Navigation.HasLineOfSight(new Vector3(0, 0, -3), new Vector3(0, 0, 3)));
    }
}
