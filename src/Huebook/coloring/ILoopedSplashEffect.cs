using System.Collections;
using System.Numerics;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>A splash that can stop the looped emission the brush started.</summary>
public interface ILoopedSplashEffect
{
    void StopLoopedEmission();
}
