using Huebook.App;
using Huebook.Engine;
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
        this.colorBefore = Color32Utils.ToUnsignedInt(colorBefore);
        this.colorAfter = Color32Utils.ToUnsignedInt(colorAfter);
    }

    public uint ID => region;

    public int Before => before;

    public int After => after;

    public Color ColorBefore => Color32Utils.FromUnsignedInt(colorBefore);

    public Color ColorAfter => Color32Utils.FromUnsignedInt(colorAfter);

    public bool Equals(HistoryEntry other) =>
        region == other.region && before == other.before && after == other.after && colorBefore == other.colorBefore && colorAfter == other.colorAfter;

    public override bool Equals(object? obj) => obj is HistoryEntry other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(region, before, after, colorBefore, colorAfter);

    public static bool operator ==(HistoryEntry a, HistoryEntry b) => a.Equals(b);

    public static bool operator !=(HistoryEntry a, HistoryEntry b) => !a.Equals(b);
}

/// <summary>
/// The undo history of the free mode. Only the most recent change can be undone: after an undo nothing more
/// can be undone until the next change, which drops the undone entry.
/// </summary>
public sealed class History : AbstractSingleton<History>, IUndoHistory
{
    private readonly List<HistoryEntry> history = new();
    private int index = -1;

    /// <summary>Makes the free-mode pictures record their changes here.</summary>
    public static void Install() => ColoringServices.History = Instance;

    public int Count => history.Count;

    /// <summary>The position of the current entry; -1 when there is none.</summary>
    public int Index => index;

    public bool CanUndo => index >= 0 && history.Count > 0 && index == history.Count - 1;

    public void Add(uint region, int before, Color colorBefore, int after, Color colorAfter)
    {
        if (index < history.Count - 1) history.RemoveRange(index + 1, history.Count - index - 1);
        history.Add(new HistoryEntry(region, before, colorBefore, after, colorAfter));
        index++;
    }

    /// <summary>The current entry; the one before it becomes current. Call only when <see cref="CanUndo"/>.</summary>
    public HistoryEntry Undo()
    {
        if (index < 0 || index >= history.Count) throw new InvalidOperationException("There is nothing to undo.");
        return history[index--];
    }

    public void Reset()
    {
        history.Clear();
        index = -1;
    }

    (uint region, int before, Color colorBefore) IUndoHistory.Undo()
    {
        var entry = Undo();
        return (entry.ID, entry.Before, entry.ColorBefore);
    }
}
