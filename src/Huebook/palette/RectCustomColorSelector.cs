using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Palette;

/// <summary>A square button (the "new custom colour" one) that keeps its own look.</summary>
public class RectCustomColorSelector : AbstractUIColoringToolSelector
{
    public override void SetSelection(bool selectionEnabled) => selected = selectionEnabled;

    public override void SetColor(Color newColor)
    {
    }

    public override void SetMaterial(Material? material)
    {
    }

    public override void Show()
    {
    }

    public override void Hide()
    {
    }
}
