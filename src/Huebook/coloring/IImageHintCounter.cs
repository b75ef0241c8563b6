namespace Huebook.Coloring;

/// <summary>Counts finished regions of a numbered picture towards earned hints.</summary>
public interface IImageHintCounter
{
    int CompletedRegions { get; set; }

    int TotalRegions { get; set; }

    void TryToGrantHint();

    void OnImageStateLoaded();
}
