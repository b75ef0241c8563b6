using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>The undo history of the free mode: only the last change can be undone.</summary>
public interface IUndoHistory
{
    bool CanUndo { get; }

    void Add(uint region, int before, Color colorBefore, int after, Color colorAfter);

    (uint region, int before, Color colorBefore) Undo();

    void Reset();
}
