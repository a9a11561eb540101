/*
 * Checks what Object.Instantiate copies, what it shares and when the copy wakes. Most tests build
 * a source object, often the tree from Template, clone it and compare the two sides. References
 * within the cloned tree must lead to the clone's own parts, while references out of it and assets
 * stay the same. Holder has fields of many kinds and notes what it saw in Awake, which shows
 * whether the fields were filled before waking. The later tests cover nested cloning, the
 * materials and meshes of renderers, and the order of components and children.
 */
namespace Creamery.Platform.Tests.Scene;

public class InstantiateTests : IDisposable
{
    [Serializable]
    public class Stats
    {
        public int capacity = 1;
        public List<int> levels = new();
        public Stats? inner;
    }

    /// <summary>
    /// Has one field for each kind of value the copy must tell apart: plain values, references to
    /// scene objects, lists and arrays of them, records, assets, a field left out of copying and a
    /// read-only list.
    /// </summary>
    public class Holder : Behaviour
    {
        public int count;
        public string label = "";
        public Transform? target;
        public GameObject? outside;
        public Holder? peer;
        public List<Transform> points = new();
        public Transform[] slots = Array.Empty<Transform>();
        public Stats stats = new();
        public Mesh? mesh;
        public Material? material;
        public Color tint;
        [NonSerialized] public int scratch = -1;
        public readonly List<int> fixedList = new();

        // what Awake and OnEnable saw
        [NonSerialized] public int awakeCount, enableCount;
        [NonSerialized] public Transform? targetSeenInAwake;
        [NonSerialized] public int countSeenInAwake;
        [NonSerialized] public bool peerAwakeBeforeMine;

        /// <summary>
        /// The fields written here are NonSerialized, so a clone starts them at 0 and null, and
        /// they tell only of its own waking.
        /// </summary>
        protected internal override void Awake()
        {
            awakeCount++;
            targetSeenInAwake = target;
            countSeenInAwake = count;
        }

        protected internal override void OnEnable() => enableCount++;
    }

    private readonly TestWorld _tw = new();
    private readonly GameObject _outside;
    private readonly Mesh _mesh = new() { name = "shared" };
    private readonly Material _material = new() { name = "shared" };

    /// <summary>
    /// By now the field initializer of _tw has run, so this object is made in the test's world. It
    /// stands outside the trees that are cloned.
    /// </summary>
    public InstantiateTests() => _outside = new GameObject("outside");

    public void Dispose() => _tw.Dispose();

    /// <summary>root ─ arm ─ hand, plus an inactive "hidden" child of root; holders reference into and out of the tree.</summary>
    private GameObject Template()
    {
        var root = GameObject.CreateTemplate("customer");
        // The children are put under the template, and hidden is switched off, before they get
        // their holders, so that those holders are added in a tree that does not wake.
        var arm = new GameObject("arm");
        arm.transform.SetParent(root.transform, false);
        arm.transform.localPosition = new Vector3(1, 0, 0);
        var hand = new GameObject("hand");
        hand.transform.SetParent(arm.transform, false);
        hand.transform.localPosition = new Vector3(0, 1, 0);
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform, false);
        hidden.SetActive(false);

        var h = root.AddComponent<Holder>();
        h.count = 7;
        h.label = "root";
        // Both directions are covered: the root refers down to hand, hand refers back up to the
        // root, and the two holders name each other as peer. A copy that simply followed
        // references would run in a circle.
        h.target = hand.transform;
        h.outside = _outside;
        h.points.Add(arm.transform);
        h.points.Add(_outside.transform);
        h.slots = new[] { hand.transform, root.transform };
        h.stats = new Stats { capacity = 3, levels = { 1, 2 }, inner = new Stats { capacity = 9 } };
        h.mesh = _mesh;
        h.material = _material;
        h.tint = Color.red;
        // Differs from the constructed -1, so that a copied value can be told from one left alone.
        h.scratch = 42;
        h.fixedList.Add(5);

        var hh = hand.AddComponent<Holder>();
        hh.peer = h;
        hh.target = root.transform;
        h.peer = hh;
        hidden.AddComponent<Holder>();
        return root;
    }

    /// <summary>Read-only data, like a loaded asset: every clone reads the template's own.</summary>
    [Serializable]
    [ShareOnClone]
    public sealed class Levels
    {
        public float[] values = Array.Empty<float>();
    }

    /// <summary>
    /// Holds a shared and a copied record side by side, so that one clone shows both rules.
    /// </summary>
    private sealed class LevelReader : Behaviour
    {
        public Levels levels = new();
        public Stats stats = new();
    }

    [Fact]
    public void ARecordOfATypeSharedOnCloneIsTheTemplatesOwnAndOthersAreCopied()
    {
        var template = new GameObject("reader");
        var r = template.AddComponent<LevelReader>();
        r.levels = new Levels { values = new[] { 1f, 2f } };
        var clone = Object.Instantiate(template).GetComponent<LevelReader>()!;
        Assert.Same(r.levels, clone.levels);
        Assert.NotSame(r.stats, clone.stats);
        Assert.Equal(r.stats.capacity, clone.stats.capacity);
    }

    [Fact]
    public void TheCloneIsADeepCopyOfTheTree()
    {
        var template = Template();
        var clone = Object.Instantiate(template);
        Assert.NotSame(template, clone);
        Assert.Equal("customer", clone.name);
        Assert.Equal(2, clone.transform.childCount);
        var hand = clone.transform.Find("arm/hand")!;
        Assert.NotSame(template.transform.Find("arm/hand"), hand);
        // The local offsets add up from the root at the origin: (1, 0, 0) for arm plus (0, 1, 0)
        // for hand.
        Near.Equal(new Vector3(1, 1, 0), hand.position);
        Assert.Null(clone.transform.parent);
        Assert.Contains(clone, _tw.World.Roots);
    }

    /// <summary>
    /// Each reference is judged on its own, even within one list: points keeps its outside entry,
    /// while its arm entry becomes the clone's arm. The way from h to its peer and back must end at
    /// h, so the circle closes inside the clone and does not lead back to the template.
    /// </summary>
    [Fact]
    public void ReferencesIntoTheTreeAreRemappedAndOthersKept()
    {
        var template = Template();
        var clone = Object.Instantiate(template);
        var h = clone.GetComponent<Holder>()!;
        var hand = clone.transform.Find("arm/hand")!;
        Assert.Same(hand, h.target);
        Assert.Same(_outside, h.outside);
        Assert.Same(hand.GetComponent<Holder>(), h.peer);
        Assert.Same(h, h.peer!.peer);
        Assert.Same(clone.transform, h.peer.target);
        Assert.Equal(new[] { clone.transform.Find("arm")!, _outside.transform }, h.points);
        Assert.Equal(new[] { hand, clone.transform }, h.slots);
        Assert.NotSame(template.GetComponent<Holder>()!.points, h.points);
    }

    /// <summary>
    /// Records are copied in depth, including the nested one and the list, so adding to the clone's
    /// levels leaves the template at 2 entries. Mesh and Material are assets and stay the same
    /// objects. The read-only list has the same content but is a list of its own.
    /// </summary>
    [Fact]
    public void RecordsAreCopiedAndAssetsShared()
    {
        var template = Template();
        var th = template.GetComponent<Holder>()!;
        var h = Object.Instantiate(template).GetComponent<Holder>()!;
        Assert.NotSame(th.stats, h.stats);
        Assert.NotSame(th.stats.inner, h.stats.inner);
        Assert.Equal(9, h.stats.inner!.capacity);
        Assert.Equal(new[] { 1, 2 }, h.stats.levels);
        h.stats.levels.Add(3);
        Assert.Equal(2, th.stats.levels.Count);
        Assert.Same(_mesh, h.mesh);
        Assert.Same(_material, h.material);
        Assert.Equal(Color.red, h.tint);
        Assert.Equal(7, h.count);
        Assert.Equal("root", h.label);
        Assert.Equal(new[] { 5 }, h.fixedList);
        Assert.NotSame(th.fixedList, h.fixedList);
    }

    /// <summary>
    /// The template holds 42; the clone shows -1 because its own constructor set it and the copy
    /// skipped the field.
    /// </summary>
    [Fact]
    public void NonSerializedFieldsKeepTheirConstructedValue()
    {
        var h = Object.Instantiate(Template()).GetComponent<Holder>()!;
        Assert.Equal(-1, h.scratch);
    }

    /// <summary>
    /// The root's target lies deeper in the tree and hand's target lies above it. For both to see
    /// the clone's objects in Awake, the whole tree has to be made and its references remapped
    /// before the first Awake runs; waking each object as it is copied would break one of the two.
    /// </summary>
    [Fact]
    public void AwakeAndOnEnableRunOnceOnTheActiveCloneAfterAllFieldsAreCopied()
    {
        var template = Template();
        var th = template.GetComponent<Holder>()!;
        Assert.Equal(0, th.awakeCount); // templates never wake
        var clone = Object.Instantiate(template);
        var h = clone.GetComponent<Holder>()!;
        var handHolder = clone.transform.Find("arm/hand")!.GetComponent<Holder>()!;
        Assert.Equal(1, h.awakeCount);
        Assert.Equal(1, h.enableCount);
        Assert.Equal(7, h.countSeenInAwake);
        Assert.Same(handHolder.transform, h.targetSeenInAwake);
        Assert.Same(clone.transform, handHolder.targetSeenInAwake);
        Assert.True(clone.activeInHierarchy);
        _tw.Step(3);
        Assert.Equal(1, h.awakeCount);
        Assert.Equal(0, th.awakeCount);
    }

    /// <summary>
    /// Switching the copy on later wakes it then, once, so cloning only puts Awake off for inactive
    /// parts.
    /// </summary>
    [Fact]
    public void InactiveChildrenOfTheTemplateStayInactiveAndAsleep()
    {
        var clone = Object.Instantiate(Template());
        var hidden = clone.transform.Find("hidden")!.gameObject;
        Assert.False(hidden.activeSelf);
        Assert.False(hidden.activeInHierarchy);
        var hh = hidden.GetComponent<Holder>()!;
        Assert.Equal(0, hh.awakeCount);
        hidden.SetActive(true);
        Assert.Equal(1, hh.awakeCount);
    }

    /// <summary>
    /// The source woke when its holder was added, before it was switched off, hence its count of 1.
    /// The clone has not been active yet, so its count is 0.
    /// </summary>
    [Fact]
    public void AnInactiveSourceGivesAnInactiveClone()
    {
        var src = new GameObject("src");
        var h = src.AddComponent<Holder>();
        src.SetActive(false);
        var clone = Object.Instantiate(src);
        Assert.False(clone.activeSelf);
        Assert.Equal(0, clone.GetComponent<Holder>()!.awakeCount);
        Assert.Equal(1, h.awakeCount);
    }

    /// <summary>
    /// The source has a count of 1 when it is cloned. The clone also shows 1, not 2: the count is
    /// not copied, and the clone wakes once by itself.
    /// </summary>
    [Fact]
    public void CloningALiveObjectDoesNotWakeItAgain()
    {
        var src = new GameObject("src");
        var h = src.AddComponent<Holder>();
        h.target = src.transform;
        var c = Object.Instantiate(src).GetComponent<Holder>()!;
        Assert.Equal(1, h.awakeCount);
        Assert.Equal(1, c.awakeCount);
        Assert.Same(c.transform, c.target);
    }

    /// <summary>
    /// The parent is moved and turned, so world and local placement give different results. The
    /// given position and rotation are meant in world space, with or without a parent.
    /// </summary>
    [Fact]
    public void PositionAndRotationPlaceTheCloneInTheWorld()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        var template = Template();

        var a = Object.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Euler(0, 45, 0));
        Near.Equal(new Vector3(1, 2, 3), a.transform.position);
        Near.Same(Quaternion.Euler(0, 45, 0), a.transform.rotation);

        var b = Object.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Euler(0, 45, 0), parent);
        Assert.Same(parent, b.transform.parent);
        Near.Equal(new Vector3(1, 2, 3), b.transform.position);
        Near.Same(Quaternion.Euler(0, 45, 0), b.transform.rotation);
    }

    /// <summary>
    /// Without a position, the template's local (0, 0, 2) is kept under the parent and lands at
    /// (10, 0, 2) in the world. In world space the clone stays at (0, 0, 2), which makes its local
    /// position (-10, 0, 2).
    /// </summary>
    [Fact]
    public void AParentWithoutPositionKeepsTheLocalPlacementUnlessWorldSpaceIsAsked()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var template = Template();
        template.transform.localPosition = new Vector3(0, 0, 2);

        var local = Object.Instantiate(template, parent);
        Assert.Same(parent, local.transform.parent);
        Near.Equal(new Vector3(0, 0, 2), local.transform.localPosition);
        Near.Equal(new Vector3(10, 0, 2), local.transform.position);

        var world = Object.Instantiate(template, parent, instantiateInWorldSpace: true);
        Near.Equal(template.transform.position, world.transform.position);
    }

    /// <summary>
    /// Cloning a component clones its game object with everything below it and returns the matching
    /// component. Hand becomes a root of its own, and what lies above it in the template counts as
    /// outside, so peer still leads to the template's root holder.
    /// </summary>
    [Fact]
    public void CloningAComponentReturnsTheSameComponentOfTheCopy()
    {
        var template = Template();
        var handHolder = template.transform.Find("arm/hand")!.GetComponent<Holder>()!;
        var copy = Object.Instantiate(handHolder, Vector3.zero, Quaternion.identity);
        Assert.NotSame(handHolder, copy);
        Assert.Equal("hand", copy.name);
        Assert.Null(copy.transform.parent);
        Assert.Same(handHolder.peer, copy.peer); // the root holder is outside the cloned subtree
    }

    [Fact]
    public void ClonesRunFrameCallsAndTemplatesDoNot()
    {
        var template = GameObject.CreateTemplate("t");
        var log = new List<string>();
        // Into is static, so the finally block clears it again. The clone has to be made while it
        // is set, because the recorder picks up its list when constructed.
        CallRecorder.Into = log; // the clone's log is not copied but constructed, from the same list
        try
        {
            template.AddComponent<CallRecorder>();
            _tw.Step(2);
            Assert.Empty(log);
            Object.Instantiate(template);
        }
        finally { CallRecorder.Into = null; }
        _tw.Step();
        // FixedUpdate is left out because the number of fixed steps in a frame depends on timing.
        // The exact list also shows that nothing but the clone was called.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Start", "t.Update", "t.LateUpdate" }, log.Where(l => !l.EndsWith("FixedUpdate")));
        Assert.DoesNotContain(_tw.World.FindObjectsOfType<CallRecorder>(), r => r.gameObject == template);
    }

    /// <summary>
    /// The list cannot be assigned from outside, and the other field is declared only as object, so
    /// the copy has to go by the type of the value found there.
    /// </summary>
    [Serializable]
    public class Area
    {
        public readonly List<Stats> sellingPoints = new();
        public object? anything;
    }

    private sealed class AreaHolder : Behaviour
    {
        public Area area = new();
    }

    [Fact]
    public void ReadOnlyListsInsideRecordsAreCopiedToo()
    {
        var src = GameObject.CreateTemplate("area");
        var h = src.AddComponent<AreaHolder>();
        h.area.sellingPoints.Add(new Stats { capacity = 8 });
        h.area.anything = new Stats { capacity = 2 };
        var copy = Object.Instantiate(src).GetComponent<AreaHolder>()!;
        Assert.NotSame(h.area, copy.area);
        var sp = Assert.Single(copy.area.sellingPoints);
        Assert.Equal(8, sp.capacity);
        Assert.NotSame(h.area.sellingPoints[0], sp);
        Assert.NotSame(h.area.anything, copy.area.anything);
        Assert.Equal(2, ((Stats)copy.area.anything!).capacity);
    }

    /// <summary>
    /// The template reference leads out of the cloned tree and is kept, so the clone's Awake finds
    /// it. With template null nothing is spawned.
    /// </summary>
    private sealed class SpawnsInAwake : Behaviour
    {
        public GameObject? template;
        [NonSerialized] public GameObject? spawned;
        protected internal override void Awake()
        {
            if (template is not null) spawned = Object.Instantiate(template);
        }
    }

    /// <summary>
    /// The second Instantiate runs from within the first, in the Awake of the outer clone. The
    /// record of which object became which must not be shared between the two, or one holder's
    /// target could be lost or lead into the wrong tree. The spawned object also has to come out as
    /// a root, not as a child of the outer clone.
    /// </summary>
    [Fact]
    public void AwakeOfACloneMayCloneAgain()
    {
        var inner = Template();
        var outer = GameObject.CreateTemplate("outer");
        var target = new GameObject("target");
        target.transform.SetParent(outer.transform, false);
        var s = outer.AddComponent<SpawnsInAwake>();
        s.template = inner;
        var h = outer.AddComponent<Holder>();
        h.target = target.transform;

        var clone = Object.Instantiate(outer);
        var spawned = clone.GetComponent<SpawnsInAwake>()!.spawned!;
        Assert.Same(clone.transform.Find("target"), clone.GetComponent<Holder>()!.target);
        Assert.Same(spawned.transform.Find("arm/hand"), spawned.GetComponent<Holder>()!.target);
        Assert.Null(spawned.transform.parent);
    }

    /// <summary>
    /// Reading material makes the renderer take copies of its own, and of all its materials at
    /// once: after the first one is renamed, the second is no longer the shared object either. The
    /// template keeps both originals.
    /// </summary>
    [Fact]
    public void ACloneSharesItsTemplatesMaterialsUntilItAsksForItsOwn()
    {
        var template = GameObject.CreateTemplate("cone");
        var r = template.AddComponent<MeshRenderer>();
        var other = new Material { name = "other" };
        r.sharedMaterials = new[] { _material, other };

        var clone = Object.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(new[] { _material, other }, clone.sharedMaterials.ToArray());
        clone.material!.name = "own";
        Assert.Equal(new[] { "shared", "other" }, r.sharedMaterials.ToArray().Select(m => m.name));
        Assert.Equal("own", clone.sharedMaterials[0].name);
        Assert.NotSame(other, clone.sharedMaterials[1]);

        // an array handed out as the renderer's own may be written into: its clones do not see that
        var second = Object.Instantiate(clone.gameObject).GetComponent<MeshRenderer>()!;
        // The array from materials is the one the renderer draws with, not a copy, so this write
        // changes clone itself and must not reach second.
        clone.materials[1] = _material;
        Assert.Equal("other", second.sharedMaterials[1].name);
    }

    /// <summary>
    /// The renderer looks its mesh up through the filter each time instead of keeping it, so a mesh
    /// set after the renderer was added is found. Destroy takes effect in the next Step, after
    /// which the second filter counts, and with none left the mesh is null. The clone has its own
    /// filter and keeps b.
    /// </summary>
    [Fact]
    public void ARendererDrawsTheMeshOfItsObjectsLiveFilter()
    {
        var go = new GameObject("shape");
        var r = go.AddComponent<MeshRenderer>();
        Assert.Null(r.sharedMesh);
        var first = go.AddComponent<MeshFilter>();
        var a = new Mesh { name = "a" };
        var b = new Mesh { name = "b" };
        first.sharedMesh = a;
        Assert.Same(a, r.sharedMesh);
        var second = go.AddComponent<MeshFilter>();
        second.sharedMesh = b;
        Assert.Same(a, r.sharedMesh); // the first filter counts
        Object.Destroy(first);
        _tw.Step();
        Assert.Same(b, r.sharedMesh);
        var clone = Object.Instantiate(go).GetComponent<MeshRenderer>()!;
        Assert.Same(b, clone.sharedMesh);
        Object.Destroy(second);
        _tw.Step();
        Assert.Null(r.sharedMesh);
        Assert.Same(b, clone.sharedMesh);
    }

    /// <summary>
    /// Assigning into materials[0] writes to an array. If a and b held the same one for their
    /// common material, a's write would change b as well, and b's clones with it. A renderer
    /// therefore needs an array of its own before it hands one out, again after each new
    /// sharedMaterial.
    /// </summary>
    [Fact]
    public void RenderersGivenOneSharedMaterialNeverSeeAnotherRenderersOwnWrites()
    {
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        var c = new GameObject("c").AddComponent<MeshRenderer>();
        var other = new Material { name = "other" };
        a.sharedMaterial = _material;
        b.sharedMaterial = _material;

        // a renderer that took its own copy, then is given the shared one again, still owns what it hands out
        a.materials[0] = other;
        a.sharedMaterial = _material;
        a.materials[0] = other;
        // one given its own material hands out an array of its own
        c.material = _material;
        c.materials[0] = other;

        Assert.Same(_material, b.sharedMaterial);
        Assert.Same(other, a.sharedMaterial);
        Assert.Same(other, c.sharedMaterial);
        var clone = Object.Instantiate(b.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(_material, clone.sharedMaterial);
    }

    /// <summary>
    /// The destroyed filter is left out only on the template's side of the comparison, so the clone
    /// must not contain it at all. The clone's lists must also still take new entries: a child can
    /// be added and moved to the front, and a new component goes to the end.
    /// </summary>
    [Fact]
    public void ACloneHasTheComponentsAndChildrenOfItsTemplateInOrder()
    {
        var template = Template();
        var dead = template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        Object.Destroy(dead);
        _tw.Step();
        var clone = Object.Instantiate(template);
        Assert.Equal(template.components.ToArray().Where(c => !c.destroyed).Select(c => c.GetType()),
            clone.components.ToArray().Select(c => c.GetType()));
        Assert.Equal(new[] { "arm", "hidden" }, Enumerable.Range(0, clone.transform.childCount).Select(i => clone.transform.GetChild(i).name));
        // the lists grow as any other once the clone is made
        var extra = new GameObject("extra");
        extra.transform.SetParent(clone.transform, false);
        extra.transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "extra", "arm", "hidden" }, Enumerable.Range(0, clone.transform.childCount).Select(i => clone.transform.GetChild(i).name));
        Assert.IsType<MeshFilter>(clone.AddComponent<MeshFilter>());
        Assert.Same(clone.GetComponent<MeshFilter>(), clone.components[clone.components.Count - 1]);
    }

    /// <summary>
    /// A component has no name of its own: reading and writing go to its game object, even through
    /// a variable of type Object. ToString adds the component's type in brackets.
    /// </summary>
    [Fact]
    public void AComponentSeenAsAnObjectIsNamedAfterItsGameObject()
    {
        var go = new GameObject("cart");
        Object o = go.AddComponent<MeshFilter>();
        Assert.Equal("cart", o.name);
        o.name = "barrow";
        Assert.Equal("barrow", go.name);
        Assert.Equal("barrow (MeshFilter)", o.ToString());
    }
}
