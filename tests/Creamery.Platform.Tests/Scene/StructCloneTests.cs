/*
 * Checks what Object.Instantiate does with references held inside structs, arrays, lists and
 * nested serializable classes. References to nodes within the template must end up on the matching
 * nodes of the clone, references to anything outside must stay, and containers must not be shared.
 * The second test first has Cloner prepare the types of a template, waits for that to finish, and
 * then expects clones that follow the same rules.
 */
namespace Creamery.Platform.Tests.Scene;

/// <summary>Structs that hold scene references (slots, model parts) are remapped into the clone like fields are.</summary>
public class StructCloneTests : IDisposable
{
    [Serializable]
    public struct Slot
    {
        public Transform point;
        public bool isOccupied;
    }

    [Serializable]
    public struct Model
    {
        public GameObject root;
        public Slot[] slots;
        public Vector3 offset;
    }

    /// <summary>Not serializable, so it is copied as it is even though it holds a reference.</summary>
    public struct Loose
    {
        public Transform point;
    }

    public class Carrier : Behaviour
    {
        public Slot[] slots = Array.Empty<Slot>();
        public List<Slot> slotList = new();
        public Model model;
        /// <summary>
        /// Filled with a transform outside the template, which has no counterpart in the clone and
        /// so must be kept as it is.
        /// </summary>
        public Slot outsideSlot;
        public Loose loose;
    }

    [Serializable]
    public class Recipe
    {
        public string name = "";
        public Slot[] slots = Array.Empty<Slot>();
    }

    /// <summary>
    /// A struct used by PreparedCarrier alone. Slot is also cloned through Carrier, so its prepared
    /// state would prove nothing about the Prepare call.
    /// </summary>
    [Serializable]
    public struct Mark
    {
        public Transform point;
    }

    /// <summary>Used by no other test, so nothing has cloned it before the one below.</summary>
    public class PreparedCarrier : Behaviour
    {
        public Recipe recipe = new();
        public List<Mark> marks = new();
    }

    private readonly TestWorld _tw = new();

    public void Dispose() => _tw.Dispose();

    [Fact]
    public void CloneSlotsPointAtTheClonesOwnNodesAndKeepTheirFlags()
    {
        var outside = new GameObject("outside").transform;
        var template = GameObject.CreateTemplate("carrier");
        var a = new GameObject("a").transform;
        a.SetParent(template.transform, false);
        var b = new GameObject("b").transform;
        b.SetParent(template.transform, false);
        var c = template.AddComponent<Carrier>();
        // The second slot leaves isOccupied false, so both flag values are checked after cloning.
        c.slots = new[] { new Slot { point = a, isOccupied = true }, new Slot { point = b } };
        c.slotList.Add(new Slot { point = b, isOccupied = true });
        c.model = new Model { root = a.gameObject, slots = new[] { new Slot { point = b } }, offset = new Vector3(1, 2, 3) };
        c.outsideSlot = new Slot { point = outside };
        c.loose = new Loose { point = a };

        var copy = Object.Instantiate(template).GetComponent<Carrier>()!;
        // Child indices follow the order of parenting above: a is 0 and b is 1.
        var ca = copy.transform.GetChild(0);
        var cb = copy.transform.GetChild(1);

        Assert.Same(ca, copy.slots[0].point);
        Assert.True(copy.slots[0].isOccupied);
        Assert.Same(cb, copy.slots[1].point);
        Assert.False(copy.slots[1].isOccupied);
        Assert.NotSame(c.slots, copy.slots);
        Assert.Same(cb, copy.slotList[0].point);
        Assert.Same(ca.gameObject, copy.model.root);
        Assert.Same(cb, copy.model.slots[0].point);
        Assert.Equal(new Vector3(1, 2, 3), copy.model.offset);
        Assert.Same(outside, copy.outsideSlot.point);
        // The clone's Loose still points at the template's a, not at ca, since its struct type is
        // not marked serializable.
        Assert.Same(a, copy.loose.point);

        // Writing through the clone's array would change the template's slot as well if the two
        // shared storage.
        copy.slots[1].isOccupied = true;
        Assert.False(c.slots[1].isOccupied);
    }

    [Fact]
    public void PreparingATemplateBuildsItsTypesCopiersAheadAndClonesComeOutTheSame()
    {
        var template = GameObject.CreateTemplate("prepared");
        var a = new GameObject("a").transform;
        a.SetParent(template.transform, false);
        var c = a.gameObject.AddComponent<PreparedCarrier>();
        c.recipe = new Recipe { name = "mint", slots = new[] { new Slot { point = a, isOccupied = true } } };
        c.marks.Add(new Mark { point = a });
        // This must come before Prepare, and holds as long as nothing else in the test run has
        // cloned the type, because the prepared state is asked for by type and not by template.
        Assert.False(Cloner.IsPrepared(typeof(PreparedCarrier)));

        var preparing = Cloner.Prepare(template);
        // The wait is bounded, so work that never ends fails the test after 30 seconds instead of
        // hanging the run.
        Assert.True(SpinWait.SpinUntil(() => preparing.IsCompleted, TimeSpan.FromSeconds(30)));
        // Completion alone also covers failure and cancellation, so success is checked separately.
        Assert.True(preparing.IsCompletedSuccessfully);
        Assert.True(Cloner.IsPrepared(typeof(PreparedCarrier)));
        Assert.True(Cloner.IsPrepared(typeof(Recipe)));
        Assert.True(Cloner.IsPrepared(typeof(Mark)));

        // The component sits on the template's child, so copy.transform is the clone's counterpart
        // of a, and the references below must lead to it.
        var copy = Object.Instantiate(template).transform.GetChild(0).GetComponent<PreparedCarrier>()!;
        Assert.NotSame(c.recipe, copy.recipe);
        Assert.Equal("mint", copy.recipe.name);
        Assert.Same(copy.transform, copy.recipe.slots[0].point);
        Assert.True(copy.recipe.slots[0].isOccupied);
        Assert.Same(copy.transform, copy.marks[0].point);
    }
}
