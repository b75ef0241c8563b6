/*
 * Wraps a 32-bit int so that a set of layers can be passed wherever a plain int mask is expected;
 * the implicit conversions let it go straight into the layerMask parameters of the Physics2D
 * queries.
 */
namespace Huebook.Engine.Physics2D;

/// <summary>A set of layers, one bit per <see cref="SceneObject.Layer"/> (0 to 31).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; set; }

    public static LayerMask None => new(0);
    public static LayerMask All => new(Physics2D.AllLayers);

    /// <summary>The mask holding exactly the given layers; layers outside 0 to 31 are refused.</summary>
    public static int GetMask(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        int mask = 0;
        foreach (int layer in layers)
        {
            // The cast turns negative numbers into huge ones, so one comparison checks both ends.
            // Unchecked, layer 32 would set bit 0, because C# shifts an int by the count modulo
            // 32.
            if ((uint)layer > 31u) throw new ArgumentOutOfRangeException(nameof(layers), layer, "Layers are numbered 0 to 31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// Unlike GetMask, answers false for a layer out of range. The test is != 0, not &gt; 0, since
    /// layer 31 is the sign bit.
    /// </summary>
    public readonly bool Contains(int layer) => (uint)layer <= 31u && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:x8})";
}
