namespace Huebook.Coloring;

/// <summary>Fills a connected area of one number (pixel pictures); one fill per activation.</summary>
public sealed class ColoringToolFill : AbstractColoringTool<ColoringToolFill>
{
    /// <summary>Set while a fill is being worked out, so that a second tap does not start another.</summary>
    public bool FillInProgress { get; set; }

    public override ColoringTool GetToolType() => ColoringTool.Fill;
}
