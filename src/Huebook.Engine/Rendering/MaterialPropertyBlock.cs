using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>Per-renderer values that override the material's; only "_Color" is honoured.</summary>
public sealed class MaterialPropertyBlock
{
    internal Color? color;

    public bool IsEmpty => color is null;

    public void SetColor(string name, Color value)
    {
        if (name == Material.ColorProperty) color = value;
    }

    public Color GetColor(string name) => name == Material.ColorProperty && color is { } c ? c : default;

    public void Clear() => color = null;
}
