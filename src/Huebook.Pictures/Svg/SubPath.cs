using Clipper2Lib;

namespace Huebook.Pictures.Svg;

/// <summary>One flattened piece of a path: its points in order and whether it was closed by a close command.</summary>
public sealed class SubPath
{
    public PathD Points = new();
    public bool Closed;

    public SubPath() { }

    public SubPath(PathD points, bool closed)
    {
        Points = points;
        Closed = closed;
    }
}
