/*
 * Has a field for each kind of value the serializer tests store, from small integers to lists of
 * records. The two callbacks count their calls, which lets a test check that writing and reading
 * each trigger them once.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Engine.Tests.Bundles;

public sealed class EveryKind : ISerializationCallbackReceiver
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
    /// Stays null unless set, as do noNumbers and missingLeaf; they read back as empty values.
    /// </summary>
    public string? nothing;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q;
    public Color color;
    public Color32 color32;
    public Rect rect;
    public Shade shade;
    public Vector3[] points = [];
    public int[]? noNumbers;
    public string[] words = [];
    public bool[] flags = [];
    public List<Leaf> leaves = new();
    public Leaf? missingLeaf;
    public Corner corner;
    public Corner[] corners = [];
    public List<Shade> shades = new();
    /// <summary>
    /// Private, so it is stored only because of the attribute.
    /// </summary>
    [SerializeField] private int hidden;
    [NonSerialized] public int afterReads;
    /// <summary>
    /// Unlike afterReads this counter is itself a stored field.
    /// </summary>
    public int beforeWrites;

    public int Hidden { get => hidden; set => hidden = value; }

    public void OnBeforeSerialize() => beforeWrites++;

    public void OnAfterDeserialize() => afterReads++;
}
