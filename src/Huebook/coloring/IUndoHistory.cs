using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>The undo history of the free mode: only the last change can be undone, and an undone change redone.</summary>
public interface IUndoHistory
{
    bool CanUndo { get; }

    void Add(uint region, int before, Color colorBefore, int after, Color colorAfter);

    (uint region, int before, Color colorBefore) Undo();

    bool CanRedo { get; }

    /// <summary>The undone change again: its region and the material and colour it gave.</summary>
    (uint region, int after, Color colorAfter) Redo();

    void Reset();
}
