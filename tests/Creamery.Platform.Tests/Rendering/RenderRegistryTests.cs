/*
 * Checks what a World's Rendering registry lists as objects are switched on and off, cloned or
 * destroyed, along with world bounds, blank headless pictures, texture storage and the main light.
 * Objects are made without naming a world, so each registry test creates its World first and
 * disposes it at the end. Changes to activity and enabling must show in the registry at once,
 * without a step.
 */
namespace Creamery.Platform.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// Walks the current list by identity, so it tells which renderer is missing where
    /// RendererCount would only tell how many there are.
    /// </summary>
    private static bool Listed(World w, MeshRenderer r)
    {
        foreach (var x in w.Rendering.Renderers) if (x == r) return true;
        return false;
    }

    [Fact]
    public void OnlyActiveEnabledRenderersAreListed()
    {
        using var world = new World();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var a = child.AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        Assert.Equal(2, world.Rendering.RendererCount);

        // Only the parent is switched off, so the child's renderer must drop out through its
        // parent's state while the unrelated one stays.
        parent.SetActive(false);
        Assert.False(Listed(world, a));
        Assert.True(Listed(world, b));
        parent.SetActive(true);
        Assert.True(Listed(world, a));

        b.enabled = false;
        Assert.False(Listed(world, b));
        b.enabled = true;
        Object.Destroy(a.gameObject);
        // The destroyed object is looked for only after a step. One renderer is left, because b
        // was enabled again above.
        world.Step(1f / 60);
        Assert.False(Listed(world, a));
        Assert.Equal(1, world.Rendering.RendererCount);
    }

    [Fact]
    public void TemplatesAreNotDrawnButTheirClonesAre()
    {
        using var world = new World();
        var template = GameObject.CreateTemplate("coin");
        template.AddComponent<MeshFilter>().sharedMesh = Primitives.Cylinder();
        template.AddComponent<MeshRenderer>();
        Assert.Equal(0, world.Rendering.RendererCount);
        for (int i = 0; i < 3; i++) Object.Instantiate(template);
        Assert.Equal(3, world.Rendering.RendererCount);
        // The third clone must point at the template's own mesh, so cloning does not duplicate the
        // geometry.
        Assert.Same(template.GetComponent<MeshFilter>()!.sharedMesh, world.Rendering.GetRenderer(2).sharedMesh);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        using var world = new World();
        var go = new GameObject("box");
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
        var r = go.AddComponent<MeshRenderer>();
        go.transform.position = new Vector3(3, 1, 0);
        go.transform.localScale = new Vector3(2, 1, 1);
        go.transform.rotation = Quaternion.Euler(0, 90, 0);
        var b = r.bounds;
        Assert.True(Vector3.Distance(new Vector3(3, 1, 0), b.center) < 1e-4f);
        // The unit cube is stretched to 2 along its own X and then turned by 90 degrees about Y,
        // so the long side ends up along world Z.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), b.size) < 1e-4f, b.size.ToString());
    }

    [Fact]
    public void HeadlessPicturesAreBlankAtTheAskedSize()
    {
        using var world = new World();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var tex = world.Render.RenderToTexture(cam, 64, 32);
        Assert.Equal(64, tex.width);
        Assert.Equal(32, tex.height);
        Assert.All(tex.pixels, p => Assert.Equal(0, p));
    }

    [Fact]
    public void AnUntouchedTextureReadsTransparentAndKeepsWhatIsWrittenLater()
    {
        var tex = new Texture2D(8, 4);
        Assert.Equal(new Color(0, 0, 0, 0), tex.GetPixel(7, 3));
        tex.SetPixel(7, 3, Color.FromBytes(255, 0, 0));
        Assert.Equal(Color.FromBytes(255, 0, 0), tex.GetPixel(7, 3));
        Assert.Equal(8 * 4 * 4, tex.pixels.Length);
        // Repeated reads must return the same array, or bytes written through it would be lost.
        Assert.Same(tex.pixels, tex.pixels);
        // Four bytes per pixel, row by row with y = 0 first: pixel (7, 3) starts at (3 * 8 + 7) *
        // 4 = 124, and its first byte is red.
        Assert.Equal(255, tex.pixels[(3 * 8 + 7) * 4]);
    }

    [Fact]
    public void TheFirstDirectionalLightIsTheMainLight()
    {
        using var world = new World();
        Assert.Null(world.Rendering.MainLight);
        var l = new GameObject("sun").AddComponent<Light>();
        Assert.Same(l, world.Rendering.MainLight);
        l.gameObject.SetActive(false);
        // Switching off the only light must leave null, not the light found earlier.
        Assert.Null(world.Rendering.MainLight);
    }
}
