using System.Numerics;

namespace Huebook.Engine;

internal sealed class ParticleSystemSet
{
    public void Clear() { }
    public void Simulate() { }
    public void Count(Camera cam) { }
    public void DrawCpu(Camera cam, ref SoftwareRasterizer.State state) { }
    public void DrawGpu(Camera cam, Matrix4x4 viewProj) { }
}
