/*
 * Checks that JsonObjectSerializer writes records to JSON by their fields and reads them back. The
 * nested record types supply the field shapes under test: inherited, private, skipped, nullable,
 * numeric and self-containing ones. Most tests write a record, compare the exact text and read it
 * back, while the failure tests pass bad text to FromJson and inspect the JsonFormatException.
 * Tracked keeps static counters, so the test that uses it has to clear them first.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Engine.Tests;

public class JsonObjectSerializerTests
{
    public class BaseRecord
    {
        public int baseValue;
        /// <summary>
        /// Private, yet stored, because it carries SerializeField; notStored lacks the attribute
        /// and stays out of the JSON.
        /// </summary>
        [SerializeField] private string secret = "s";
        /// <summary>
        /// Keeps its 9 through a read, so loading "secret":"x" makes Secret return "x9".
        /// </summary>
        private int notStored = 9;
        public string Secret => secret + notStored;
    }

    public class DerivedRecord : BaseRecord
    {
        public float derivedValue;
        /// <summary>
        /// Public but marked NonSerialized, so it is neither written nor read: the 77 in the test's
        /// input leaves it at 3.
        /// </summary>
        [NonSerialized] public int skipped = 3;
        /// <summary>
        /// From here to shared the members must be absent from the output: a dictionary, a
        /// delegate, a property, a readonly field and a static field.
        /// </summary>
        public Dictionary<string, int> lookup = new() { ["a"] = 1 };
        public Action? callback;
        public int Property { get; set; } = 4;
        public readonly int fixedValue = 5;
        public static int shared = 6;
        /// <summary>
        /// Comes after the members that are left out, so finding it in the output shows that
        /// skipping them does not end the walk over the fields.
        /// </summary>
        public bool last;
    }

    /// <summary>
    /// Enums are stored as numbers, not names: Minus appears as -2 in the JSON.
    /// </summary>
    public enum Tint { Minus = -2, Zero = 0, Big = 1000 }
    /// <summary>
    /// B lies above 127, so it would come back wrong if the value were handled as a signed byte.
    /// </summary>
    public enum Small : byte { A = 1, B = 250 }

    public struct Pair
    {
        public int left;
        public float right;
    }

    public class Sub
    {
        public string label = "";
        public List<int> ids = [];
    }

    public class Rich
    {
        public bool flag;
        public sbyte i8;
        public byte u8;
        public short i16;
        public ushort u16;
        public int i32;
        public uint u32;
        public long i64;
        public ulong u64;
        public float f32;
        public double f64;
        public string text = "";
        /// <summary>
        /// Must stay directly before small, with another field after both, because the round trip
        /// test looks for the fragment "tint":-2,"small":250, in the text.
        /// </summary>
        public Tint tint;
        public Small small;
        public Pair pair;
        public Sub sub = new();
        public List<int> list = [];
        public int[] array = [];
        public List<Sub> subs = [];
        public Sub[] subArray = [];
        public List<List<int>> nested = [];
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion rotation;
        public Color color;
        public Color32 color32;
        public Rect rect;
        public List<Vector3> vertices = [];
    }

    public class Plain
    {
        public int count;
        public string name = "initial";
        /// <summary>
        /// Starts at 7 rather than 0, so a test can tell a kept initial value from one reset to the
        /// type's default.
        /// </summary>
        public int untouched = 7;
        public float ratio;
        public bool flag;
        public List<int> list = [];
        public Sub sub = new();
        public Color32 color32;
    }

    /// <summary>
    /// Contains its own type, so an absent child has to be written as null; filling it with an
    /// empty Node would call for another Node inside that, without end.
    /// </summary>
    public class Node
    {
        public int value;
        public Node? child;
    }

    public class Holder
    {
        public Sub? sub;
        public string? text;
        public List<int>? list;
        public Node? node;
    }

    /// <summary>
    /// The set in working is not stored itself. It is copied to stored before a write and rebuilt
    /// from stored after a read, so [3, 1] travels as [1, 3], the order in which a SortedSet
    /// enumerates.
    /// </summary>
    public class Tracked : ISerializationCallbackReceiver
    {
        /// <summary>
        /// Static, so one count covers a root and its children: three objects give three calls in
        /// each direction.
        /// </summary>
        public static int Before, After;
        public List<int> stored = [];
        [NonSerialized] public SortedSet<int> working = [];
        public List<Tracked> children = [];

        public void OnBeforeSerialize()
        {
            Before++;
            stored = working.ToList();
        }

        public void OnAfterDeserialize()
        {
            After++;
            working = new SortedSet<int>(stored);
        }
    }

    [Fact]
    public void Writes_stored_fields_by_name_in_declaration_order_base_first()
    {
        var record = new DerivedRecord { baseValue = 1, derivedValue = 2.5f, last = true };

        Assert.Equal("""{"baseValue":1,"secret":"s","derivedValue":2.5,"last":true}""", JsonObjectSerializer.ToJson(record));

        // The input gives -1 without a fraction to a float field, and a value for skipped, which
        // has to be ignored like an unknown key.
        var read = JsonObjectSerializer.FromJson<DerivedRecord>("""{"baseValue":8,"secret":"x","derivedValue":-1,"skipped":77,"last":true}""");
        Assert.Equal(8, read.baseValue);
        Assert.Equal("x9", read.Secret);
        Assert.Equal(-1f, read.derivedValue);
        Assert.Equal(3, read.skipped);
    }

    [Fact]
    public void Missing_keys_keep_initial_values_and_unknown_keys_are_skipped_whole()
    {
        // The unknown values nest arrays and objects, so the reader must track depth to find where
        // each one ends. A known key follows each of them and would be misread if the reader lost
        // its place.
        const string json = """
            {"unknown":{"a":[1,{"b":{"c":[]}}],"count":99},"count":5,"more":[[1],[2,{"x":null}]],
             "sub":{"extra":{"deep":[true]},"label":"in"},"name":"x","tail":"t","ratio":1.5}
            """;

        var read = JsonObjectSerializer.FromJson<Plain>(json);

        Assert.Equal(5, read.count);
        Assert.Equal("x", read.name);
        Assert.Equal(7, read.untouched);
        Assert.Equal(1.5f, read.ratio);
        Assert.Equal("in", read.sub.label);
        Assert.Empty(read.list);
    }

    [Fact]
    public void Overwrite_keeps_fields_whose_keys_are_missing()
    {
        // The name and untouched values differ from Plain's initial "initial" and 7, so the
        // asserts can tell kept values from those of a newly built object.
        var target = new Plain { count = 1, name = "kept", untouched = 3 };

        JsonObjectSerializer.FromJsonOverwrite("""{"count":2,"list":[4]}""", target);

        Assert.Equal(2, target.count);
        Assert.Equal("kept", target.name);
        Assert.Equal(3, target.untouched);
        Assert.Equal([4], target.list);
    }

    [Fact]
    public void Callbacks_run_on_nested_objects_before_write_and_after_read()
    {
        // The counters outlive a test instance, so they are cleared before the first write.
        Tracked.Before = Tracked.After = 0;
        var root = new Tracked { working = [3, 1] };
        root.children.Add(new Tracked { working = [9] });
        root.children.Add(new Tracked { working = [7, 5] });

        string json = JsonObjectSerializer.ToJson(root);

        Assert.Equal(3, Tracked.Before);
        // Both children show filled stored lists, which needs each object's callback to run before
        // that object's fields are written.
        Assert.Equal("""{"stored":[1,3],"children":[{"stored":[9],"children":[]},{"stored":[5,7],"children":[]}]}""", json);

        var read = JsonObjectSerializer.FromJson<Tracked>(json);

        Assert.Equal(3, Tracked.After);
        Assert.Equal([1, 3], read.working);
        Assert.Equal([5, 7], read.children[1].working);
    }

    [Fact]
    public void Rich_record_round_trips()
    {
        // Integers sit at a limit of their type, where a detour through another type could change
        // them: ulong.MaxValue, for one, has no exact double.
        var rich = new Rich
        {
            flag = true,
            i8 = sbyte.MinValue,
            u8 = byte.MaxValue,
            i16 = short.MinValue,
            u16 = ushort.MaxValue,
            i32 = int.MinValue,
            u32 = uint.MaxValue,
            i64 = long.MinValue,
            u64 = ulong.MaxValue,
            f32 = 0.1f,
            f64 = 1.0 / 3.0,
            text = "quote \" slash \\ tab \t é ✓ // +#",
            tint = Tint.Minus,
            small = Small.B,
            pair = new Pair { left = -4, right = 2.25f },
            sub = new Sub { label = "s", ids = [1, 2] },
            list = [3, -3],
            array = [int.MaxValue],
            subs = [new Sub { label = "a", ids = [5] }, new Sub { label = "b" }],
            subArray = [new Sub { label = "c", ids = [6, 7] }],
            nested = [[1, 2], [], [3]],
            v2 = new Vector2(1.5f, -2f),
            v3 = new Vector3(1, 2, 3),
            v4 = new Vector4(0.25f, 0.5f, 0.75f, 1f),
            rotation = new Quaternion(0, 0, 0.70710677f, 0.70710677f),
            color = new Color(0.2f, 0.4f, 0.6f, 0.8f),
            color32 = new Color32(255, 128, 0, 7),
            rect = new Rect(1, 2, 30, 40),
            vertices = [new Vector3(0.1f, 0.2f, 0.3f), new Vector3(-1e-7f, 3.4028235e38f, 0)],
        };

        string json = JsonObjectSerializer.ToJson(rich);
        var read = JsonObjectSerializer.FromJson<Rich>(json);

        // Equal text covers the written fields in one step, but would not reveal a field that both
        // directions leave out, so the asserts below also check fixed fragments and single values.
        Assert.Equal(json, JsonObjectSerializer.ToJson(read));
        Assert.Contains("\"tint\":-2,\"small\":250,", json);
        Assert.Contains("\"v3\":{\"x\":1,\"y\":2,\"z\":3}", json);
        Assert.Contains("\"color32\":{\"r\":255,\"g\":128,\"b\":0,\"a\":7}", json);
        Assert.Contains("\"rect\":{\"x\":1,\"y\":2,\"width\":30,\"height\":40}", json);
        // Quote, backslash and tab are escaped, while é, ✓ and the forward slashes are written as
        // they are.
        Assert.Contains("\"text\":\"quote \\\" slash \\\\ tab \\t é ✓ // +#\"", json);
        Assert.Equal(ulong.MaxValue, read.u64);
        Assert.Equal(long.MinValue, read.i64);
        Assert.Equal(rich.text, read.text);
        Assert.Equal(Tint.Minus, read.tint);
        Assert.Equal(Small.B, read.small);
        Assert.Equal(rich.pair, read.pair);
        Assert.Equal(["a", "b"], read.subs.Select(s => s.label));
        Assert.Equal([6, 7], read.subArray[0].ids);
        // Assert.Equal compares the inner lists by content, so separate list instances still
        // match.
        Assert.Equal(rich.nested, read.nested);
        Assert.Equal(rich.rotation, read.rotation);
        Assert.Equal(rich.color, read.color);
        Assert.Equal(rich.color32, read.color32);
        Assert.Equal(rich.rect, read.rect);
        Assert.Equal(rich.vertices, read.vertices);
    }

    /// <summary>
    /// With d first and f second, the double test can match the start of the JSON and the float
    /// test its end.
    /// </summary>
    public class Numbers
    {
        public double d;
        public float f;
    }

    /// <summary>
    /// The text is the shortest that reads back to the same double: the literal 123456789.123456789
    /// has more digits than a double keeps and comes out with 17. NaN and the infinities are
    /// quoted, because JSON has no number form for them.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1.0 / 3.0, "0.3333333333333333")]
    [InlineData(5e-324, "5E-324")]
    [InlineData(double.MaxValue, "1.7976931348623157E+308")]
    [InlineData(123456789.123456789, "123456789.12345679")]
    [InlineData(-2.0, "-2")]
    [InlineData(double.NaN, "\"NaN\"")]
    [InlineData(double.NegativeInfinity, "\"-Infinity\"")]
    public void Doubles_are_written_shortest_and_read_back_exactly(double value, string text)
    {
        string json = JsonObjectSerializer.ToJson(new Numbers { d = value });

        // The comma after the number marks its end, so a longer expansion that merely starts with
        // the same digits would fail.
        Assert.StartsWith("{\"d\":" + text + ",", json);
        // Comparing bit patterns leaves no tolerance for rounding, and holds NaN to the same bits
        // as well.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(JsonObjectSerializer.FromJson<Numbers>(json).d));
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(16777216f, "16777216")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    public void Floats_are_written_shortest_and_read_back_exactly(float value, string text)
    {
        string json = JsonObjectSerializer.ToJson(new Numbers { f = value });

        Assert.EndsWith(",\"f\":" + text + "}", json);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(JsonObjectSerializer.FromJson<Numbers>(json).f));
    }

    /// <summary>
    /// An int field takes 3.0 and 4e2 because their values are whole; the 5.5 among the mistyped
    /// cases further down is refused.
    /// </summary>
    [Theory]
    [InlineData("""{"count":3.0}""", 3, 0f)]
    [InlineData("""{"count":4e2}""", 400, 0f)]
    [InlineData("""{"ratio":2}""", 0, 2f)]
    [InlineData("""{"ratio":-7e-1}""", 0, -0.7f)]
    public void Numbers_convert_between_integer_and_float_forms(string json, int count, float ratio)
    {
        var read = JsonObjectSerializer.FromJson<Plain>(json);

        Assert.Equal(count, read.count);
        Assert.Equal(ratio, read.ratio);
    }

    [Fact]
    public void Pretty_print_indents_the_same_content()
    {
        var plain = new Plain { count = 2, list = [1, 2] };

        string compact = JsonObjectSerializer.ToJson(plain);
        string pretty = JsonObjectSerializer.ToJson(plain, prettyPrint: true);

        // Works only while Plain's own strings hold no spaces, so that a space could come from the
        // layout alone.
        Assert.DoesNotContain(" ", compact);
        Assert.DoesNotContain("\n", compact);
        // Line endings are unified first because the fragment looks for a bare \n, then four
        // spaces of indent and one space after the colon.
        Assert.Contains("\n    \"count\": 2,", pretty.ReplaceLineEndings("\n"));
        Assert.Equal(compact, JsonObjectSerializer.ToJson(JsonObjectSerializer.FromJson<Plain>(pretty)));
    }

    [Fact]
    public void Nulls_are_written_as_empty_values_except_self_containing_records()
    {
        var holder = new Holder();

        string json = JsonObjectSerializer.ToJson(holder);

        // The null sub, text and list take their empty forms; node stays null because its type
        // contains itself.
        Assert.Equal("""{"sub":{"label":"","ids":[]},"text":"","list":[],"node":null}""", json);
        Assert.Equal("""{"value":1,"child":{"value":2,"child":null}}""",
            JsonObjectSerializer.ToJson(new Node { value = 1, child = new Node { value = 2 } }));
        Assert.Null(JsonObjectSerializer.FromJson<Holder>("""{"node":null}""").node);
    }

    [Fact]
    public void Reference_cycle_fails_instead_of_overflowing_the_stack()
    {
        var node = new Node();
        // The node is its own child, so unguarded writing would recurse without end, and a stack
        // overflow would end the whole test process instead of failing one test.
        node.child = node;

        Assert.Throws<JsonFormatException>(() => JsonObjectSerializer.ToJson(node));
    }

    /// <summary>
    /// The second value is the expected FieldName. It is null where the text is broken or its top
    /// level is not an object, and otherwise names the field whose value does not fit. For nested
    /// records the inner field is named, so [true] in sub.ids reports ids, but a bad component of a
    /// colour reports color32, not r. The number 3000000000 fails because it is above int.MaxValue,
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("{", null)]
    [InlineData("""{"count":""", null)]
    [InlineData("""{"count":5""", null)]
    [InlineData("""{"count":5,}""", null)]
    [InlineData("""{"list":[1,2""", null)]
    [InlineData("""{"sub":{"label":"a"}""", null)]
    [InlineData("""{"count":5}}""", null)]
    [InlineData("""{"count":5} {}""", null)]
    [InlineData("""[1]""", null)]
    [InlineData("""42""", null)]
    [InlineData("""not json""", null)]
    [InlineData("""{"count":"5"}""", "count")]
    [InlineData("""{"count":5.5}""", "count")]
    [InlineData("""{"count":3000000000}""", "count")]
    [InlineData("""{"count":null}""", "count")]
    [InlineData("""{"flag":1}""", "flag")]
    [InlineData("""{"name":5}""", "name")]
    [InlineData("""{"ratio":"fast"}""", "ratio")]
    [InlineData("""{"list":{}}""", "list")]
    [InlineData("""{"list":["a"]}""", "list")]
    [InlineData("""{"sub":[]}""", "sub")]
    [InlineData("""{"sub":{"ids":[true]}}""", "ids")]
    [InlineData("""{"color32":{"r":300}}""", "color32")]
    public void Malformed_or_mistyped_json_throws_json_format_exception(string json, string? field)
    {
        var error = Assert.Throws<JsonFormatException>(() => JsonObjectSerializer.FromJson<Plain>(json));

        Assert.Equal(field, error.FieldName);
        if (field is not null) Assert.Contains($"'{field}'", error.Message);
    }

    // Text that is not UTF-8, or escapes no string can hold, must fail like any other malformed text.
    [Theory]
    [InlineData("{\"name\":\"a\\ud800\"}", "name")]
    [InlineData("{\"name\":\"\\udc00b\"}", "name")]
    [InlineData("{\"sub\":{\"label\":\"\\ud800\\u0041\"}}", "label")]
    [InlineData("{\"name\":\"a\xff\"}", "name")]
    [InlineData("{\"name\":\"\xc3\"}", "name")]
    [InlineData("{\"name\":\"\xed\xa0\x80\"}", null)]
    [InlineData("{\"unknown\":\"\\ud800\",\"name\":\"\xfe\"}", "name")]
    [InlineData("{\"\\ud800name\":\"a\"}", null)]
    [InlineData("{\"sub\":{\"\\udfff\":1}}", null)]
    public void Strings_that_hold_no_text_throw_json_format_exception(string latin1, string? field)
    {
        byte[] utf8 = System.Text.Encoding.Latin1.GetBytes(latin1);

        var error = Assert.Throws<JsonFormatException>(() => JsonObjectSerializer.FromJson<Plain>(utf8));

        // A null expectation leaves FieldName unchecked here, whereas the test for malformed text
        // requires it to be null.
        if (field is not null) Assert.Equal(field, error.FieldName);
    }

    [Fact]
    public void Top_level_must_be_a_record()
    {
        // These fail with ArgumentException, not JsonFormatException, because the caller's type is
        // wrong: the "{}" on the next line is well-formed JSON.
        Assert.Throws<ArgumentException>(() => JsonObjectSerializer.ToJson(new List<int>()));
        Assert.Throws<ArgumentException>(() => JsonObjectSerializer.FromJson<int>("{}"));
    }
}
