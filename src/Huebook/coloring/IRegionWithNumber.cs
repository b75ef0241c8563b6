using Huebook.CameraControl;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>A region that carries a number: the material id that belongs in it.</summary>
public interface IRegionWithNumber : IAutoResolvableRegion
{
    Transform? LabelTransform { get; }

    float LabelScale { get; }
}
