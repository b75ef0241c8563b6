using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Tests.Coloring;

internal sealed class TestProgress : IProgressDisplay
{
    public List<float> Values { get; } = new();

    public float Progress
    {
        set => Values.Add(value);
    }
}
