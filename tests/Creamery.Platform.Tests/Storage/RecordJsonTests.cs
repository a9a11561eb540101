/*
 * Fixes the JSON format that RecordJson writes and what it accepts when reading. ToJson walks the
 * fields of an object, FromJson fills a newly made record, and Overwrite fills an object that
 * already exists. The nested record types supply the cases: nesting, inheritance, excluded
 * members, defaults, read-only fields and a component. Expected text is compared character by
 * character, so renaming or reordering a field in these types changes the expected strings too.
 */
namespace Creamery.Platform.Tests.Storage;

public class RecordJsonTests
{
    public enum Mood { Calm, Happy, Sad }

    [Serializable]
    public class Pile
    {
        public bool isUsed;
        public int amount;
    }

    [Serializable]
    public class Shelf
    {
        public int moneyPaid;
        public List<Pile> piles = new();
    }

    [Serializable]
    public class Save
    {
        public List<Shelf> shelves = new();
        public bool isOpen;
        public int day;
        public Pile? lastPile;
        public float speed;
    }

    [Serializable]
    public class Base
    {
        public int baseField = 1;
        public string Title { get; set; } = "property, not written";
    }

    /// <summary>
    /// Mixes fields that are written with members that are not: the static, the NonSerialized
    /// field, the delegate, the dictionary, the private field and both properties must all be
    /// missing from the JSON.
    /// </summary>
    [Serializable]
    public class Derived : Base
    {
        public string text = "t";
        public Mood mood = Mood.Happy;
        public int[] numbers = { 1, 2 };
        public static int Shared = 5;
        [NonSerialized] public int scratch = 9;
        public Action? callback;
        public Dictionary<string, int> lookup = new();
        private int _hidden = 3;
        public int Hidden => _hidden;
    }

    [Serializable]
    public class Tinted
    {
        public Color col1;
        public Vector3 offset;
        public Quaternion turn = Quaternion.Identity;
    }

    /// <summary>
    /// The initial values differ from the type defaults, so a test can tell a field that was left
    /// alone from one reset to zero or null.
    /// </summary>
    [Serializable]
    public class WithDefaults
    {
        public int level = 4;
        public string name = "fresh";
        public List<int> marks = new() { 1 };
        public float rate = 0.5f;
    }

    private static Save SampleSave() => new()
    {
        shelves =
        {
            new Shelf { moneyPaid = 10, piles = { new Pile { isUsed = true, amount = 5 }, new Pile() } },
            new Shelf(),
        },
        isOpen = true,
        day = 2,
        lastPile = new Pile { amount = -1 },
        speed = 47.5f,
    };

    /// <summary>
    /// Fields follow declaration order without spaces. The empty Pile and Shelf still write their
    /// zeros, false and empty list, so default values are not left out.
    /// </summary>
    private const string SampleJson =
        "{\"shelves\":[{\"moneyPaid\":10,\"piles\":[{\"isUsed\":true,\"amount\":5},{\"isUsed\":false,\"amount\":0}]}," +
        "{\"moneyPaid\":0,\"piles\":[]}],\"isOpen\":true,\"day\":2,\"lastPile\":{\"isUsed\":false,\"amount\":-1},\"speed\":47.5}";

    [Fact]
    public void ANestedTreeIsWrittenCompactInDeclarationOrder() => Assert.Equal(SampleJson, RecordJson.ToJson(SampleSave()));

    [Fact]
    public void ANestedTreeReadsBackToTheSameJson()
    {
        var back = RecordJson.FromJson<Save>(SampleJson)!;
        Assert.Equal(2, back.shelves.Count);
        Assert.Equal(5, back.shelves[0].piles[0].amount);
        Assert.True(back.shelves[0].piles[0].isUsed);
        Assert.Equal(-1, back.lastPile!.amount);
        // Writing the result again compares the whole tree, including fields not asserted one by
        // one above.
        Assert.Equal(SampleJson, RecordJson.ToJson(back));
    }

    [Fact]
    public void BaseFieldsComeFirstAndOnlyFieldsThatBelongAreWritten()
    {
        // Mood.Happy is written as its number, 1, and baseField comes before the fields of the
        // derived type.
        Assert.Equal("{\"baseField\":1,\"text\":\"t\",\"mood\":1,\"numbers\":[1,2]}", RecordJson.ToJson(new Derived()));
    }

    [Fact]
    public void EnumsAreReadFromIntegers()
    {
        // Members that are not written are not read either: scratch stays 9 and _hidden stays 3
        // although the text names both.
        var d = RecordJson.FromJson<Derived>("{\"mood\":2,\"scratch\":1,\"_hidden\":7}")!;
        Assert.Equal(Mood.Sad, d.mood);
        Assert.Equal(9, d.scratch);
        Assert.Equal(3, d.Hidden);
    }

    [Fact]
    public void ColoursAndVectorsAreObjectsWithTheirComponentNames()
    {
        var t = new Tinted { col1 = new Color(1f, 0.5f, 0.25f, 1f), offset = new Vector3(1, -2, 0.1f) };
        // Whole floats are written without a decimal point, and the w of 1 comes from the identity
        // quaternion.
        Assert.Equal("{\"col1\":{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":1},\"offset\":{\"x\":1,\"y\":-2,\"z\":0.1},\"turn\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}",
            RecordJson.ToJson(t));
        // Components may come in any order or be missing: g and b end as 0, and the unknown key
        // inside the vector is skipped together with its array.
        var back = RecordJson.FromJson<Tinted>("{\"col1\":{\"a\":0.5,\"r\":0.2},\"offset\":{\"z\":3,\"extra\":[1]}}")!;
        Assert.Equal(new Color(0.2f, 0f, 0f, 0.5f), back.col1);
        Assert.Equal(new Vector3(0, 0, 3), back.offset);
    }

    /// <summary>
    /// The values include a third, which has no finite decimal form, and both ends of the positive
    /// float range. Equality is exact, so the writer must give enough digits to restore the same
    /// float.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-123456.79f)]
    [InlineData(0.8509804f)]
    public void FloatsReadBackExactly(float value)
    {
        var t = new Tinted { col1 = new Color(value, value, value, value) };
        var back = RecordJson.FromJson<Tinted>(RecordJson.ToJson(t))!;
        Assert.Equal(value, back.col1.r);
        Assert.Equal(value, back.col1.a);
    }

    [Fact]
    public void TextKeepsMarkupAndNonAsciiReadable()
    {
        var d = new Derived { text = "<sprite=0> crème \"brûlée\" \\ \n" };
        var json = RecordJson.ToJson(d);
        // Only the quotes, the backslash and the newline are escaped here; the angle brackets and
        // accented letters stay as they are.
        Assert.Contains("\"text\":\"<sprite=0> crème \\\"brûlée\\\" \\\\ \\n\"", json);
        Assert.Equal(d.text, RecordJson.FromJson<Derived>(json)!.text);
    }

    [Fact]
    public void UnknownKeysAreIgnored()
    {
        // The unknown value is nested on purpose: the reader must skip all of it and still find
        // isOpen behind it.
        var s = RecordJson.FromJson<Save>("{\"day\":3,\"weather\":{\"rain\":[1,2,{\"x\":null}]},\"isOpen\":true,\"v\":1}")!;
        Assert.Equal(3, s.day);
        Assert.True(s.isOpen);
    }

    [Fact]
    public void MissingKeysKeepTheValuesOfAFreshRecord()
    {
        var w = RecordJson.FromJson<WithDefaults>("{\"name\":\"kept\"}")!;
        Assert.Equal(4, w.level);
        Assert.Equal("kept", w.name);
        // The list keeps its initial 1 because its key is missing; a key that is present replaces
        // the content, as the read-only list test shows.
        Assert.Equal(new[] { 1 }, w.marks);
        Assert.Equal(0.5f, w.rate);
        var s = RecordJson.FromJson<Save>("{}")!;
        Assert.Empty(s.shelves);
        Assert.Null(s.lastPile);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void NullOrEmptyTextGivesNull(string? json) => Assert.Null(RecordJson.FromJson<Save>(json));

    /// <summary>
    /// Covers text cut short, a string where a number belongs, an object where a list belongs, an
    /// array at the root, text that is not JSON, and a second object after a complete one.
    /// </summary>
    [Theory]
    [InlineData("{\"day\":")]
    [InlineData("{\"day\":\"two\"}")]
    [InlineData("{\"shelves\":{}}")]
    [InlineData("[1,2]")]
    [InlineData("nonsense")]
    [InlineData("{\"day\":1}{}")]
    public void MalformedTextThrowsAFormatException(string json)
    {
        var e = Assert.ThrowsAny<FormatException>(() => RecordJson.FromJson<Save>(json));
        // The message has to name the target type, so a failed load can be traced to its record.
        Assert.Contains("Save", e.Message);
    }

    [Fact]
    public void OverwriteChangesOnlyTheNamedFields()
    {
        var w = new WithDefaults { level = 9, name = "mine" };
        RecordJson.Overwrite("{\"level\":2,\"unknown\":1}", w);
        Assert.Equal(2, w.level);
        Assert.Equal("mine", w.name);
    }

    [Fact]
    public void OverwriteWithMalformedTextLeavesTheObjectUntouched()
    {
        var w = new WithDefaults { level = 9 };
        // The valid level comes before the bad name, so setting fields while parsing would leave
        // level at 2. Staying at 9 requires the whole text to be checked before anything is
        // assigned.
        Assert.ThrowsAny<FormatException>(() => RecordJson.Overwrite("{\"level\":2,\"name\":5}", w));
        Assert.Equal(9, w.level);
    }

    public sealed class Tuning : Behaviour
    {
        public float speed = 1f;
        public int capacity = 3;
        public Transform? target;
    }

    [Fact]
    public void OverwriteFillsTheFieldsOfAComponent()
    {
        using var tw = new TestWorld();
        var t = new GameObject("g").AddComponent<Tuning>();
        t.target = t.transform;
        // The Transform reference is set yet missing from the output, and nothing inherited from
        // Behaviour appears.
        Assert.Equal("{\"speed\":1,\"capacity\":3}", RecordJson.ToJson(t));
        // A null for the reference field is ignored like an unknown key, so the existing target
        // survives.
        RecordJson.Overwrite("{\"speed\":2.5,\"target\":null}", t);
        Assert.Equal(2.5f, t.speed);
        Assert.Equal(3, t.capacity);
        Assert.Same(t.transform, t.target);
    }

    [Serializable]
    public class Fixed
    {
        public readonly List<int> marks = new() { 9 };
        public readonly int constant = 3;
    }

    [Fact]
    public void ReadOnlyListsAreWrittenAndFilledOnReading()
    {
        var f = new Fixed();
        f.marks.Add(4);
        Assert.Equal("{\"marks\":[9,4],\"constant\":3}", RecordJson.ToJson(f));
        // The list ends as 1 and 2 without the initial 9, so reading replaces its content instead
        // of appending. The read-only int is written but keeps 3 when the text says 8.
        var back = RecordJson.FromJson<Fixed>("{\"marks\":[1,2],\"constant\":8}")!;
        Assert.Equal(new[] { 1, 2 }, back.marks);
        Assert.Equal(3, back.constant);
    }
}
