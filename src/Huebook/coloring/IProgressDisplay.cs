using System.Numerics;
using Huebook.CameraControl;
using Huebook.Content;
using Huebook.Engine;

namespace Huebook.Coloring;

/// <summary>The picture's progress bar.</summary>
public interface IProgressDisplay
{
    float Progress { set; }
}
