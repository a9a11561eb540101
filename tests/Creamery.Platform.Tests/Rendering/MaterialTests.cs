/*
 * Checks when renderers share a material and when each gets its own. Every case builds a material,
 * hands it to renderers or copies it, then compares by reference for ownership or by content key
 * for equality. The renderer cases need a live World, and the order of reads matters in them,
 * since reading material can replace what sharedMaterial returns.
 */
namespace Creamery.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void ReadingMaterialGivesTheRendererItsOwnCopyOnce()
    {
        using var world = new World();
        var shared = new Material("Container");
        shared.SetFloat("_FillAmount", 0.2f);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;

        // This read makes the copy and also installs it as the renderer's sharedMaterial, which is
        // why a.sharedMaterial gives 0.9 below while b still gives 0.2.
        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        own.SetFloat("_FillAmount", 0.9f);
        Assert.Equal(0.2f, b.sharedMaterial!.GetFloat("_FillAmount"));
        Assert.Equal(0.9f, a.sharedMaterial!.GetFloat("_FillAmount"));

        var assigned = new Material("Cream");
        b.material = assigned;
        Assert.Same(assigned, b.material); // an assigned material is already the renderer's own
    }

    [Fact]
    public void ClonesCopyTheMaterialAgainWhenTheyFirstReadIt()
    {
        using var world = new World();
        var template = GameObject.CreateTemplate("cone");
        var r = template.AddComponent<MeshRenderer>();
        r.material = new Material("Lit");
        var clone = Object.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Compare sharedMaterial first: reading clone.material on the next line gives the clone
        // its own copy, after which the two would differ.
        Assert.Same(r.sharedMaterial, clone.sharedMaterial);
        Assert.NotSame(r.sharedMaterial, clone.material);
    }

    [Fact]
    public void MaterialsWithEqualPropertiesShareAContentKey()
    {
        var a = new Material("Cream");
        a.SetColor("_Color1", Color.red); a.SetColor("_Color2", Color.white);
        var b = new Material("Cream");
        b.SetColor("_Color2", Color.white); b.SetColor("_Color1", Color.red); // other order
        Assert.Equal(a.contentKey, b.contentKey);
        Assert.Equal(a.contentKey, new Material(a).contentKey);

        b.SetColor("_Color1", Color.blue);
        Assert.NotEqual(a.contentKey, b.contentKey);
        // The same two colours under exchanged names must give another key, so the key has to tie
        // each value to its property name.
        var swapped = new Material("Cream");
        swapped.SetColor("_Color1", Color.white); swapped.SetColor("_Color2", Color.red);
        Assert.NotEqual(a.contentKey, swapped.contentKey);
        var c = new Material(a);
        c.SetTexture("_MainTex", new Texture2D(2, 2));
        Assert.NotEqual(a.contentKey, c.contentKey);
    }
}
