using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>The saved state of one region.</summary>
public interface IRegionState
{
    int MaterialID { get; }

    Color Color { get; set; }

    string MaterialProperties { get; }
}
