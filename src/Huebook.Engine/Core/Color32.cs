/*
 * Stores a colour as four bytes, converts from a float Color by rounding each channel, and
 * compares by all four channels, alpha included.
 */
using System.Runtime.CompilerServices;

namespace Huebook.Engine.Core;

/// <summary>Colour with four 8-bit channels.</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.R = r; this.G = g; this.B = b; this.A = a;
    }

    /// <summary>
    /// Clamping first keeps the cast within 0 to 255. Math.Round sends exact halves to the even
    /// number: 0.5 gives 127.5, stored as 128.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)System.Math.Round(System.Math.Clamp(v, 0f, 1f) * 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own eight bits, so different colours get different hashes; alpha from
    /// 128 up makes the result negative.
    /// </summary>
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);
    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
