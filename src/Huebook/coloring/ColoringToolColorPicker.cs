/*
 * Keeps the material ID picked from a tapped region and announces it; the tool manager calls
 * PickMaterial and then switches this tool off, which returns to coloring.
 */
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>Takes the colour of a tapped region into the palette.</summary>
public sealed class ColoringToolColorPicker : AbstractColoringTool<ColoringToolColorPicker>
{
    public const string VISIBILITY_CONDITION_KEY = "COLOR_PICKER_ENABLED";

    private ToolStatusEvent pickedColor = EventHelper.Empty<ToolStatusEvent>();

    public static bool Enabled => true;

    /// <summary>The material last picked.</summary>
    public int ActiveMaterialID { get; set; }

    public event ToolStatusEvent PickedColor
    {
        add => EventHelper.Subscribe(ref pickedColor, value);
        remove => EventHelper.Unsubscribe(ref pickedColor, value);
    }

    public override ColoringTool GetToolType() => ColoringTool.ColorPicker;

    public void PickMaterial(int materialID)
    {
        ActiveMaterialID = materialID;
        // The event passes no argument, so the ID is stored first and handlers read it from
        // ActiveMaterialID.
        pickedColor();
        SFXManager.Instance?.OnColorPickerToolActivated();
    }
}
