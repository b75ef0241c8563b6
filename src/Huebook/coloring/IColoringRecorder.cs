using Huebook.Content;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>Keeps the coloring history of the open picture, for its replay.</summary>
public interface IColoringRecorder
{
    /// <summary>Starts recording the page's steps, after its saved progress has been opened.</summary>
    void Open(Page page);

    /// <summary>A region change; alone it is a step of its own, between <see cref="BeginStep"/> and <see cref="EndStep"/> part of one.</summary>
    void Record(int region, int material, Color color, bool undo);

    /// <summary>The changes until <see cref="EndStep"/> are one step (a fill, a brush stroke).</summary>
    void BeginStep();

    void EndStep();

    /// <summary>The page was restarted: its history starts again (the file is removed when it is not the one open).</summary>
    void Clear(Page page);

    /// <summary>Writes what is pending and lets the file go.</summary>
    void Close();
}
