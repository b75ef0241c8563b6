using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// The splash where a region is coloured. Its size and speed follow the camera's size, so a splash looks the
/// same on screen at every zoom.
/// </summary>
public class SplashEffect : Component, ISplashEffect
{
    public float TargetCameraSize = 24f;
    public float ParticleSize = 0.5f;
    public float ParticleSpeed = 40f;

    protected ParticleEmitter? particles;

    public ParticleEmitter Particles => particles ??= Find();

    protected override void Awake() => particles = Find();

    public void EmitBurst(Vector3 position, Color color, float cameraScale) => Emit(position, color, cameraScale, looping: false);

    public void StartLoopedEmission(Vector3 position, Color color, float cameraScale) => Emit(position, color, cameraScale, looping: true);

    public void StopLoopedEmission()
    {
        Particles.Stop();
        Particles.Mode = ParticleEmitterMode.Burst;
    }

    public void UpdateEmission(Color color, float cameraScale)
    {
        var p = Particles;
        float scale = cameraScale / TargetCameraSize;
        p.StartColor = color;
        p.StartSize = scale * ParticleSize;
        p.EndSize = p.StartSize;
        p.StartSpeed = scale * ParticleSpeed;
    }

    public void UpdatePosition(Vector3 position)
    {
        // Over the regions, below nothing else: the camera looks along +z.
        Transform.Position = position;
    }

    private void Emit(Vector3 position, Color color, float cameraScale, bool looping)
    {
        var p = Particles;
        if (p.IsPlaying) p.Stop();
        UpdateEmission(color, cameraScale);
        UpdatePosition(position);
        p.Mode = looping ? ParticleEmitterMode.Loop : ParticleEmitterMode.Burst;
        p.Play();
    }

    private ParticleEmitter Find() =>
        GetComponent<ParticleEmitter>() ?? SceneObject.AddComponent<ParticleEmitter>(e => e.PlayOnEnable = false);
}
