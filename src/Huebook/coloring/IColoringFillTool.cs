namespace Huebook.Coloring;

/// <summary>The fill tool as a pixel picture talks to it.</summary>
public interface IColoringFillTool
{
    bool IsFillToolActive { get; }

    /// <summary>Set while a fill is worked out, so that a second tap does not start another.</summary>
    bool FillInProgress { get; set; }

    /// <summary>Switches the fill tool over (the picture switches it off after one fill).</summary>
    void ToggleFillTool();
}
