using System.Numerics;
using Huebook.App;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>
/// Knows the active tool. The coloring tool is always at the bottom of the history and at most one other tool
/// lies on it: switching a tool on replaces any other, switching it off returns to coloring. The pictures ask
/// it, through <see cref="ColoringServices.Tools"/>, what a tap means.
/// </summary>
public sealed class ColoringToolManager : AbstractSingleton<ColoringToolManager>, IColoringTools, IColoringFillTool
{
    public const ColoringTool defaultTool = ColoringTool.Coloring;

    private static ToolStatusEvent activeToolChanged = EventHelper.Empty<ToolStatusEvent>();

    private readonly ColoringToolColorPicker colorPicker;
    private readonly ColoringToolFill fill;
    private readonly ColoringToolSticker stickerTool;
    private readonly Stack<ColoringTool> toolsHistory = new();

    static ColoringToolManager()
    {
        EngineLifecycle.RuntimeReset += () => activeToolChanged = EventHelper.Empty<ToolStatusEvent>();
    }

    public ColoringToolManager()
    {
        toolsHistory.Push(defaultTool);
        colorPicker = new ColoringToolColorPicker();
        fill = new ColoringToolFill();
        stickerTool = new ColoringToolSticker();
        ColoringServices.Tools = this;
    }

    public static ColoringToolColorPicker ColorPicker => Instance.colorPicker;

    public static ColoringToolFill Fill => Instance.fill;

    public static ColoringToolSticker StickerTool => Instance.stickerTool;

    public static ColoringTool ActiveTool => Instance.toolsHistory.Peek();

    public static event ToolStatusEvent ActiveToolChanged
    {
        add => EventHelper.Subscribe(ref activeToolChanged, value);
        remove => EventHelper.Unsubscribe(ref activeToolChanged, value);
    }

    /// <summary>Makes the manager the pictures' tools (it is also done when the manager is first used).</summary>
    public static void Install() => ColoringServices.Tools = Instance;

    public static bool IsToolActive(ColoringTool tool) => Instance.toolsHistory.Peek() == tool;

    /// <summary>The colour picker cannot be used while stickers are being placed; every other tool always can.</summary>
    public static bool IsToolAvailable(ColoringTool tool) => tool != ColoringTool.ColorPicker || !IsToolActive(ColoringTool.Sticker);

    public static void SetToolStatus(ColoringTool toolType, bool active)
    {
        var history = Instance.toolsHistory;
        var top = history.Peek();
        if (active == (toolType == top)) return;
        if (active)
        {
            if (top != ColoringTool.Coloring) history.Pop();
            // Coloring lies at the bottom already; a second one would only grow the history.
            if (toolType != ColoringTool.Coloring) history.Push(toolType);
        }
        else
        {
            // Only the top can be switched off here, and coloring never is.
            if (toolType == ColoringTool.Coloring) return;
            history.Pop();
        }
        OnActiveToolChanged();
    }

    /// <summary>Back to the coloring tool without an event (a new scene starts with it).</summary>
    public static void Reset()
    {
        var history = Instance.toolsHistory;
        if (history.Peek() == ColoringTool.Coloring) return;
        history.Clear();
        history.Push(ColoringTool.Coloring);
    }

    public static void OnActiveToolChanged() => activeToolChanged();

    bool IColoringTools.IsColoringToolActive => IsToolActive(ColoringTool.Coloring);

    bool IColoringFillTool.IsFillToolActive => IsToolActive(ColoringTool.Fill);

    bool IColoringFillTool.FillInProgress
    {
        get => fill.FillInProgress;
        set => fill.FillInProgress = value;
    }

    void IColoringFillTool.ToggleFillTool() => fill.ToggleTool();

    bool IColoringTools.IsColorPickerActive => IsToolActive(ColoringTool.ColorPicker);

    bool IColoringTools.IsStickerToolActive => IsToolActive(ColoringTool.Sticker);

    void IColoringTools.AddSticker(Vector2 screenPosition) => stickerTool.AddSticker(screenPosition);

    void IColoringTools.PickMaterial(int materialID)
    {
        colorPicker.PickMaterial(materialID);
        colorPicker.SetToolStatus(false);
    }
}
