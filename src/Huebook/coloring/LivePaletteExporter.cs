using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>The colours and picture of an authoring scene, for tools that export a live palette.</summary>
public class LivePaletteExporter : Component
{
    public List<Color> PaletteColors = new();

    protected ImageNumbered? activeImage;

    public ImageNumbered? ActiveImage => activeImage;

    public void Init(ImageNumbered image) => activeImage = image;
}
