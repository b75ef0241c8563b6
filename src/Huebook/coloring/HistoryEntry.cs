/*
 * Holds one undo step as plain values: the region with its material and colour before and after
 * the change. The constructor packs both colours into integers and the colour properties unpack
 * them on each read, so the entry holds no reference to the region itself.
 */
using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>One colour change of a region, with the colours packed as 0xRRGGBBAA.</summary>
public readonly struct HistoryEntry : IEquatable<HistoryEntry>
{
    public readonly uint region;
    public readonly int before;
    public readonly int after;
    public readonly uint colorBefore;
    public readonly uint colorAfter;

    public HistoryEntry(uint region, int before, Color32 colorBefore, int after, Color32 colorAfter)
    {
        this.region = region;
        this.before = before;
        this.after = after;
        // Going through Color32 leaves eight bits a channel, so opaque red is stored as 0xFF0000FF
        // and an undo restores the colour at that precision.
        this.colorBefore = Color32Utils.ToUnsignedInt(colorBefore);
        this.colorAfter = Color32Utils.ToUnsignedInt(colorAfter);
    }

    public uint ID => region;

    public int Before => before;

    public int After => after;

    public Color ColorBefore => Color32Utils.FromUnsignedInt(colorBefore);

    public Color ColorAfter => Color32Utils.FromUnsignedInt(colorAfter);

    /// <summary>
    /// Colours are compared in packed form, as exact integers, and GetHashCode combines the same
    /// five fields.
    /// </summary>
    public bool Equals(HistoryEntry other) =>
        region == other.region && before == other.before && after == other.after && colorBefore == other.colorBefore && colorAfter == other.colorAfter;

    public override bool Equals(object? obj) => obj is HistoryEntry other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(region, before, after, colorBefore, colorAfter);

    public static bool operator ==(HistoryEntry a, HistoryEntry b) => a.Equals(b);

    public static bool operator !=(HistoryEntry a, HistoryEntry b) => !a.Equals(b);
}
