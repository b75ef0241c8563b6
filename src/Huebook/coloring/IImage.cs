namespace Huebook.Coloring;

/// <summary>A picture as the coloring view sees it.</summary>
public interface IImage
{
    event ImageLoadedCallback OnImageDataLoaded;

    event RegionColorChangedEvent RegionColorChanged;
}
