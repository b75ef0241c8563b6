using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>A tool the manager can switch on and off; its status changes are announced to its button.</summary>
public abstract class AbstractColoringTool<T> where T : AbstractColoringTool<T>
{
    private ToolStatusEvent statusChanged = EventHelper.Empty<ToolStatusEvent>();

    public event ToolStatusEvent StatusChanged
    {
        add => EventHelper.Subscribe(ref statusChanged, value);
        remove => EventHelper.Unsubscribe(ref statusChanged, value);
    }

    public bool Active => ColoringToolManager.IsToolActive(GetToolType());

    public abstract ColoringTool GetToolType();

    public void SetToolStatus(bool active)
    {
        ColoringToolManager.SetToolStatus(GetToolType(), active);
        statusChanged();
    }

    /// <summary>Switches the tool over and returns whether it is now active.</summary>
    public bool ToggleTool()
    {
        SetToolStatus(!Active);
        return Active;
    }
}
