/*
 * Checks that records survive the binary form and that bad bytes are refused. The tests turn an
 * object into bytes with BinaryRecordSerializer, alter the bytes or read them into another type,
 * and look at what comes back. The JSON serializer is the yardstick for the full round trip. Each
 * test builds its own records, so none depends on another.
 */
using System.Numerics;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Engine.Tests.Bundles;

public sealed class BinaryRecordSerializerTests
{
    /// <summary>
    /// Leaves nothing, noNumbers and missingLeaf null so that the round trip covers null as well as
    /// extremes such as int.MinValue. Each call builds a new object, so its callback counters start
    /// at 0.
    /// </summary>
    private static EveryKind Sample() => new()
    {
        flag = true, i8 = -5, u8 = 250, i16 = -30000, u16 = 60000, i32 = int.MinValue, u32 = uint.MaxValue, i64 = long.MinValue,
        u64 = ulong.MaxValue, f32 = 0.1f, f64 = Math.PI, text = "héllo \"wörld\"", v2 = new(1, 2), v3 = new(3, 4, 5), v4 = new(6, 7, 8, 9),
        q = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), color = new Color(0.25f, 0.5f, 0.75f, 1f), color32 = new Color32(1, 2, 3, 4),
        rect = new Rect(-1, -2, 3, 4), shade = Shade.Dark, points = [new(1, 1, 0), new(-2, 3.5f, 0)], words = ["a", "", "ç"],
        flags = [true, false, true], leaves = [new Leaf { label = "one", numbers = [1, 2, 3] }, new Leaf { label = "two" }],
        corner = new Corner { at = new(5, 6), shade = Shade.Light }, corners = [new Corner { at = new(1, 0) }], shades = [Shade.Light, Shade.Dark],
        Hidden = 42,
    };

    [Fact]
    public void Every_stored_kind_reads_back_as_the_json_form_does()
    {
        var original = Sample();

        var viaBinary = BinaryRecordSerializer.FromBytes<EveryKind>(BinaryRecordSerializer.ToBytes(original));
        // Uses a second Sample, because writing original again would raise its beforeWrites above
        // the 1 expected below.
        var viaJson = JsonObjectSerializer.FromJson<EveryKind>(JsonObjectSerializer.ToJson(Sample()));

        // EveryKind has no equality of its own, so the two copies are compared through their JSON
        // text.
        Assert.Equal(JsonObjectSerializer.ToJson(viaJson), JsonObjectSerializer.ToJson(viaBinary));
        Assert.Equal(42, viaBinary.Hidden);
        // afterReads is not stored, so 1 here means one callback on this very copy.
        Assert.Equal(1, viaBinary.afterReads);
        Assert.Equal(1, original.beforeWrites);
        Assert.Equal("", viaBinary.nothing); // null text, arrays and records are stored as empty ones, as in JSON
        Assert.Empty(viaBinary.noNumbers!);
        Assert.Equal("leaf", viaBinary.missingLeaf!.label);
    }

    [Fact]
    public void Fields_are_matched_by_name_so_missing_ones_keep_their_defaults_and_unknown_ones_are_skipped()
    {
        var read = BinaryRecordSerializer.FromBytes<ReadShape>(BinaryRecordSerializer.ToBytes(new WrittenShape()));

        // kept is the first field of WrittenShape but the last of ReadShape, so reading by
        // position would fail here.
        Assert.Equal(4, read.kept);
        Assert.Equal(11, read.added);
        Assert.Equal(9, read.retyped); // stored as a float: of another kind, so left as constructed
        Assert.Equal("child", read.child.label);
        Assert.Equal([7], read.child.numbers);
    }

    [Fact]
    public void Damaged_data_raises_a_format_error_and_never_a_huge_allocation()
    {
        byte[] data = BinaryRecordSerializer.ToBytes(Sample());

        // Cuts the data at each possible length, from empty to one byte short; no prefix may pass
        // as a whole record.
        for (int length = 0; length < data.Length; length++)
        {
            byte[] prefix = data[..length];
            Assert.Throws<InvalidDataException>(() => BinaryRecordSerializer.FromBytes<EveryKind>(prefix));
        }
        // One byte left over after a complete record must be refused too.
        byte[] padded = [.. data, 0];
        Assert.Throws<InvalidDataException>(() => BinaryRecordSerializer.FromBytes<EveryKind>(padded));

        // A count claiming two billion vectors where a handful of bytes follow.
        byte[] small = BinaryRecordSerializer.ToBytes(new EveryKind { points = [new(1, 2, 3)] });
        // The twelve bytes after the count are the little-endian floats 1, 2 and 3.
        int at = IndexOf(small, [2, 0, 0, 128, 63, 0, 0, 0, 64, 0, 0, 64, 64]); // count 1 (+1), then (1, 2, 3)
        Assert.True(at > 0);
        // Puts a five-byte count in place of the one-byte one: four groups of seven set bits and
        // then 7 make 2147483647. The vector bytes after it stay as they were.
        byte[] huge = [.. small[..at], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. small[(at + 1)..]];
        Assert.Throws<InvalidDataException>(() => BinaryRecordSerializer.FromBytes<EveryKind>(huge));
    }

    private static int IndexOf(byte[] data, byte[] part)
    {
        // Finds the first match; a part longer than the data never enters the loop and gives -1.
        for (int i = 0; i + part.Length <= data.Length; i++)
            if (data.AsSpan(i, part.Length).SequenceEqual(part)) return i;
        return -1;
    }

    public sealed class Checked : ISerializationCallbackReceiver
    {
        public int count;

        public void OnBeforeSerialize()
        {
        }

        public void OnAfterDeserialize()
        {
            // Runs once the fields are filled in, so the stored -1 is seen here and not while
            // writing.
            if (count < 0) throw new JsonFormatException("the count is negative", nameof(count));
        }
    }

    [Fact]
    public void A_record_its_own_check_refuses_is_invalid_data_as_documented()
    {
        byte[] stored = BinaryRecordSerializer.ToBytes(new Checked { count = -1 });

        // Assert.Throws accepts the exact type only, so the JsonFormatException has to arrive
        // converted, with its message kept.
        var error = Assert.Throws<InvalidDataException>(() => BinaryRecordSerializer.FromBytes<Checked>(stored));

        Assert.Contains("the count is negative", error.Message);
    }
}
