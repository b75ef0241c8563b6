namespace Huebook.CameraControl;

/// <summary>A numbered region as the automatic colouring sees it.</summary>
public interface IAutoResolvableRegion
{
    /// <summary>The region's number: the material id that belongs in it.</summary>
    int TargetMaterial { get; }

    /// <summary>The region shows its target material.</summary>
    bool Finished { get; }
}
