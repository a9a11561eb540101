/*
 * Builds objects with the SceneBuild helpers and reads back their transforms, meshes, materials
 * and colliders. The helpers are given no world, so the TestWorld field has to exist before a test
 * body runs; xUnit makes a new instance of the class for each test case and disposes it
 * afterwards, which keeps cases apart. The box theory takes its rows from a table, picks the
 * helper by the collider flag and compares the result with a mesh generated directly by
 * Primitives.
 */
namespace Creamery.Platform.Tests.Scene;

public class SceneBuildTests : IDisposable
{
    private readonly TestWorld _tw = new();

    public void Dispose() => _tw.Dispose();

    /// <summary>
    /// Without a given radius the expected corner is 0.3 of the smallest side, held to 0.06: a
    /// smallest side of 1 would give 0.3 and is cut to 0.06, while 0.1 gives 0.03 and stays. A
    /// given radius is taken as it is, even 0.2, which is above that limit.
    /// </summary>
    public static TheoryData<string, Vector3, float?, bool, float> Boxes => new()
    {
        // name, size, radius given, collider, expected corner radius
        { "BlockFitted", new Vector3(2f, 1f, 1f), null, true, 0.06f },
        { "BlockThin", new Vector3(2f, 0.1f, 1f), null, true, 0.1f * 0.3f },
        { "BlockGiven", new Vector3(2f, 1f, 1f), 0.2f, true, 0.2f },
        { "DecoFitted", new Vector3(0.05f, 0.14f, 3f), null, false, 0.05f * 0.3f },
        { "DecoGiven", new Vector3(1f, 1f, 1f), 0.02f, false, 0.02f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void BoxesArePlacedByTheirCentreWithTheCornersAsked(string name, Vector3 size, float? radius, bool collider, float corner)
    {
        // The parent is moved and turned so that local and world placement differ; a helper that
        // set the world position would fail the localPosition check below.
        var parent = SceneBuild.Node("Parent", null, new Vector3(10f, 0f, 0f), 90f);
        var centre = new Vector3(1f, 2f, 3f);
        var go = collider
            ? SceneBuild.Block(name, parent.transform, size, Color.red, centre, radius)
            : SceneBuild.Deco(name, parent.transform, size, Color.red, centre, radius);

        Assert.Same(parent.transform, go.transform.parent);
        Assert.Equal(centre, go.transform.localPosition);
        Assert.Equal(Color.red, go.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        // The vertices can be compared exactly because the same generator gets the same size and
        // corner.
        var expected = Primitives.RoundedBox(size, corner).vertices;
        Assert.Equal(expected, go.GetComponent<MeshFilter>()!.sharedMesh!.vertices);
        var box = go.GetComponent<BoxCollider>();
        Assert.Equal(collider, box is not null);
        if (box is not null)
        {
            Assert.Equal(size, box.size);
            Assert.False(box.isTrigger);
        }
    }

    [Fact]
    public void OnFloorLiftsTheBaseByHalfTheHeight()
    {
        // Half of the height 0.5 is added to the base: 0.5 + 0.25 = 0.75. The 3 and 9 must have no
        // effect on x and z.
        Assert.Equal(new Vector3(1f, 0.75f, -2f), SceneBuild.OnFloor(new Vector3(1f, 0.5f, -2f), new Vector3(3f, 0.5f, 9f)));
    }

    [Fact]
    public void NodeAndSolidTurnOnlyWhenAsked()
    {
        var root = SceneBuild.Node("Root", null, new Vector3(1f, 2f, 3f));
        Assert.Null(root.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), root.transform.position);
        Assert.Equal(Quaternion.Identity, root.transform.localRotation);

        var turned = SceneBuild.Node("Turned", root.transform, Vector3.Zero, 90f);
        Near.Same(Quaternion.Euler(0f, 90f, 0f), turned.transform.localRotation);

        var solid = SceneBuild.Solid("Solid", root.transform, Primitives.Sphere(1f, 8, 6), Color.blue, Vector3.One, new Vector3(10f, 20f, 30f));
        Near.Same(Quaternion.Euler(10f, 20f, 30f), solid.transform.localRotation);
        Assert.Equal(Vector3.One, solid.transform.localPosition);
        Assert.Equal("Lit", solid.GetComponent<MeshRenderer>()!.sharedMaterial!.shader);

        // Passing a Material puts that very instance on the renderer, so A and B share it. Passing
        // a colour gives separate materials, even for two solids of the same blue.
        var shared = new Material("Lit") { color = Color.green };
        var a = SceneBuild.Solid("A", root.transform, Primitives.Cube(), shared, Vector3.Zero);
        var b = SceneBuild.Solid("B", root.transform, Primitives.Cube(), shared, Vector3.Zero);
        Assert.Same(shared, a.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(shared, b.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotSame(solid.GetComponent<MeshRenderer>()!.sharedMaterial,
            SceneBuild.Solid("C", root.transform, Primitives.Cube(), Color.blue, Vector3.Zero).GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void TriggerIsATaggedTriggerVolumeOnItsOwnChild()
    {
        var parent = SceneBuild.Node("Place", null, Vector3.Zero);
        var box = SceneBuild.Trigger("Volume", parent.transform, new Vector3(2f, 1f, 3f), new Vector3(0f, 0.5f, -1f), "Door");

        // The volume sits on its own object, so its name and tag do not overwrite those of the
        // parent.
        Assert.NotSame(parent, box.gameObject);
        Assert.Same(parent.transform, box.transform.parent);
        Assert.Equal("Volume", box.gameObject.name);
        Assert.Equal("Door", box.gameObject.tag);
        Assert.True(box.isTrigger);
        Assert.Equal(new Vector3(2f, 1f, 3f), box.size);
        Assert.Equal(new Vector3(0f, 0.5f, -1f), box.transform.localPosition);
    }
}
