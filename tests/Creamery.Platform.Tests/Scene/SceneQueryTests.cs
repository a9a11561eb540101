/*
 * Pins down how objects and components are found: searches down and up the hierarchy, world-wide
 * queries, lookups by name and tag, and the layer, tag and active state those lookups depend on.
 * Tests build small hierarchies, mostly through Add, and tell components apart by the id on
 * Marker, so a list of ids shows both what was found and in which order. New objects land in the
 * world held by the TestWorld field, which is why the queries on it see them.
 */
namespace Creamery.Platform.Tests.Scene;

public class SceneQueryTests : IDisposable
{
    /// <summary>
    /// Other is never attached to an object here, so a search for it must come back null.
    /// </summary>
    private sealed class Marker : Behaviour { public int id; }
    private sealed class Other : Behaviour { }

    private readonly TestWorld _tw = new();

    public void Dispose() => _tw.Dispose();

    /// <summary>
    /// The object is switched off last, after parenting and adding the component, so inactive
    /// markers are set up the same way as active ones. Parenting keeps the local placement.
    /// </summary>
    private static Marker Add(string name, int id, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var m = go.AddComponent<Marker>();
        m.id = id;
        go.SetActive(active);
        return m;
    }

    /// <summary>A layer is kept in a byte: 0 to 31 (a bit of a layer mask each) come back as set, others are refused.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(8, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(256, false)]
    [InlineData(-1, false)]
    public void ALayerIsZeroToThirtyOne(int layer, bool valid)
    {
        // Starting from 5 lets the refused cases show that a failed assignment leaves the old
        // layer in place.
        var go = new GameObject("layered") { layer = 5 };
        if (valid)
        {
            go.layer = layer;
            Assert.Equal(layer, go.layer);
            Assert.Equal(layer, Object.Instantiate(go).layer);
        }
        else
        {
            // The range has to be checked before the value is narrowed to a byte: 256 would wrap
            // to 0 and pass for a valid layer.
            Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = layer);
            Assert.Equal(5, go.layer);
        }
    }

    [Fact]
    public void GetComponentInChildrenSearchesDepthFirstAndSkipsInactiveUnlessAsked()
    {
        var root = new GameObject("root");
        var off = Add("off", 1, root.transform, active: false);
        var a = new GameObject("a");
        a.transform.SetParent(root.transform, false);
        var deep = Add("deep", 2, a.transform);
        Add("later", 3, root.transform);

        // The inactive child comes first among the children, so it wins once inactive objects are
        // included. Otherwise the search goes down through a to deep before it reaches later,
        // although later is nearer to the root.
        Assert.Same(deep, root.GetComponentInChildren<Marker>());
        Assert.Same(off, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(new[] { 2, 3 }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Equal(new[] { 1, 2, 3 }, root.GetComponentsInChildren<Marker>(true).Select(m => m.id));
        Assert.Null(root.GetComponentInChildren<Other>());
    }

    [Fact]
    public void GetComponentInChildrenIncludesTheObjectItself()
    {
        var m = Add("m", 1);
        Add("child", 2, m.transform);
        // The search starts at the object the component sits on, so its own marker comes before
        // the child's.
        Assert.Same(m, m.GetComponentInChildren<Marker>());
        Assert.Same(m.transform, m.GetComponentInChildren<Transform>());
    }

    [Fact]
    public void GetComponentInParentWalksUpFromTheObjectItself()
    {
        var top = Add("top", 1);
        var mid = new GameObject("mid");
        mid.transform.SetParent(top.transform, false);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform, false);
        // mid has no marker and is passed over on the way up. Once leaf gets its own, the nearest
        // one wins over top.
        Assert.Same(top, leaf.GetComponentInParent<Marker>());
        var own = leaf.AddComponent<Marker>();
        Assert.Same(own, leaf.GetComponentInParent<Marker>());
        Assert.Null(leaf.GetComponentInParent<Other>());
    }

    [Fact]
    public void FindObjectsOfTypeSeesActiveSceneObjectsButNoTemplates()
    {
        Add("a", 1);
        Add("b", 2, active: false);
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Marker>().id = 3;
        var holder = new GameObject("holder");
        Add("c", 4, holder.transform);
        // Id 3 belongs to the template and is missing from both lists, so includeInactive does not
        // bring templates in. Id 4 sits below a root without a marker, so the query must look
        // further than the roots.
        Assert.Equal(new[] { 1, 4 }, _tw.World.FindObjectsOfType<Marker>().Select(m => m.id));
        Assert.Equal(new[] { 1, 2, 4 }, _tw.World.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.id));
        Assert.Equal(1, _tw.World.FindObjectOfType<Marker>()!.id);
    }

    [Fact]
    public void DestroyedObjectsDropOutOfQueries()
    {
        var a = Add("a", 1);
        Add("b", 2);
        Object.Destroy(a.gameObject);
        // The queries run after a step, so what is checked is that the object is gone by then, not
        // at the moment Destroy returns.
        _tw.Step();
        Assert.Equal(new[] { 2 }, _tw.World.FindObjectsOfType<Marker>().Select(m => m.id));
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void FindByNameAndTagSeeOnlyActiveObjects()
    {
        var shop = new GameObject("Shop") { tag = "Respawn" };
        var counter = new GameObject("Counter") { tag = "InteractionPoint" };
        counter.transform.SetParent(shop.transform, false);
        Assert.Same(counter, GameObject.Find("Counter"));
        Assert.Same(counter, GameObject.FindWithTag("InteractionPoint"));
        counter.SetActive(false);
        Assert.Null(GameObject.Find("Counter"));
        Assert.Null(GameObject.FindWithTag("InteractionPoint"));
        Assert.True(shop.CompareTag("Respawn"));
        // An empty tag reads back as the untagged text rather than as an empty string.
        Assert.Equal(GameObject.Untagged, new GameObject("x") { tag = "" }.tag);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("a tag only this test uses")]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Untagged")]
    public void ATagReadsBackAsItsTextAndClonesKeepIt(string? given)
    {
        // Null and empty are both expected to read back as the untagged text; other values stay as
        // given.
        string text = string.IsNullOrEmpty(given) ? GameObject.Untagged : given;
        var other = new GameObject("other") { tag = "Other" };
        var go = new GameObject("o") { tag = given! };
        go.AddComponent<Marker>();
        // A separate string instance makes CompareTag fail if it compares references instead of
        // text.
        var equalText = new string(text.AsSpan()); // another string object, same text
        Assert.Equal(text, go.tag);
        Assert.True(go.CompareTag(equalText));
        Assert.False(go.CompareTag("Other"));
        Assert.True(go.GetComponent<Marker>()!.CompareTag(text));
        var clone = Object.Instantiate(go);
        Assert.Equal(text, clone.tag);
        Assert.Equal("Other", other.tag);
        // Retagging the clone must not reach the object it was copied from.
        clone.tag = "Other";
        Assert.Equal(text, go.tag);
        Assert.True(clone.CompareTag("Other"));
    }

    [Fact]
    public void ActiveFlagsAndRootsStayApartInOneObject()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.SetActive(false);
        Assert.True(root.activeSelf && root.activeInHierarchy);
        Assert.False(child.activeSelf || child.activeInHierarchy);
        child.SetActive(true);
        // Switching the parent off leaves the child's own flag true and changes just its state in
        // the hierarchy.
        root.SetActive(false);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy || root.activeSelf || root.activeInHierarchy);
        // Detached from the inactive root, the child is active again without a SetActive call,
        // because its own flag was still true. It also has to enter the list of roots, and leave
        // it when parented again below.
        child.transform.SetParent(null, true);
        Assert.True(child.activeInHierarchy);
        Assert.Contains(child, _tw.World.Roots);
        root.SetActive(true);
        child.transform.SetParent(root.transform, true);
        Assert.DoesNotContain(child, _tw.World.Roots);
        Assert.True(child.activeSelf && child.activeInHierarchy);
    }
}
