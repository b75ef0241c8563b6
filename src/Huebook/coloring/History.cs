using Huebook.App;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>
/// The undo history of the free mode. Only the most recent change can be undone: after an undo nothing more
/// can be undone until the next change, which drops the undone entry, or until a redo gives the undone change back.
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

    /// <summary>An undone entry waits after the current one; the next change drops it.</summary>
    public bool CanRedo => index < history.Count - 1;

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

    /// <summary>The undone entry after the current one, which becomes current again. Call only when <see cref="CanRedo"/>.</summary>
    public HistoryEntry Redo()
    {
        if (index + 1 >= history.Count) throw new InvalidOperationException("There is nothing to redo.");
        return history[++index];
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

    (uint region, int after, Color colorAfter) IUndoHistory.Redo()
    {
        var entry = Redo();
        return (entry.ID, entry.After, entry.ColorAfter);
    }
}
