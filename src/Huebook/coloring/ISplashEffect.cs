using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>The splash shown where a region is coloured.</summary>
public interface ISplashEffect
{
    void EmitBurst(Vector3 position, Color color, float cameraScale);

    void StartLoopedEmission(Vector3 position, Color color, float cameraScale);
}
