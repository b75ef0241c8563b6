using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// A simple emitter of square (or textured) particles at the object's position, moving in world space in the
/// xy plane. Simulated in Update on the game clock, so it behaves the same with and without a window.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Vector3[] position = new Vector3[16];
    private Vector3[] velocity = new Vector3[16];
    private float[] age = new float[16];
    private float[] life = new float[16];
    private int count;
    private float pending;
    private bool playing;
    private Random random = new(1);
    private int seedValue = 1;
    internal int registryIndex = -1;
    internal QuadStream stream = new();
    internal int filledFrame = -1;
    internal Bounds bounds;

    public ParticleEmitterMode Mode { get; set; } = ParticleEmitterMode.Burst;
    public int BurstCount { get; set; } = 20;
    /// <summary>Particles per second in loop mode.</summary>
    public float Rate { get; set; } = 20f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Fade the alpha to zero over each particle's life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Edge length in world units at birth and at the end of life.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    /// <summary>World units per second at birth; each particle gets between (1 - speedRandomness) and 1 times it.</summary>
    public float StartSpeed { get; set; } = 2f;
    public float SpeedRandomness { get; set; } = 0.5f;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Direction of emission (xy) and the spread around it in degrees (360: all around).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;
    public float SpreadAngle { get; set; } = 360f;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Material the quads are drawn with; null uses a soft round dot.</summary>
    public Material? Material { get; set; }

    /// <summary>Seed of the emitter's random source (same seed, same particles).</summary>
    public int Seed
    {
        get => seedValue;
        set
        {
            seedValue = value;
            random = new Random(value);
        }
    }

    public bool IsPlaying => playing;
    public int ParticleCount => count;

    public void Play()
    {
        playing = true;
        pending = 0;
        if (Mode == ParticleEmitterMode.Burst) Emit(BurstCount);
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Emits particles now at the emitter's position.</summary>
    public void Emit(int n)
    {
        var origin = Transform.Position;
        float baseAngle = MathF.Atan2(Direction.Y, Direction.X);
        float spread = SpreadAngle * MathF.PI / 180f;
        for (int i = 0; i < n && count < MaxParticles; i++)
        {
            if (count == position.Length) Grow();
            float a = baseAngle + ((float)random.NextDouble() - 0.5f) * spread;
            float speed = StartSpeed * (1f - SpeedRandomness * (float)random.NextDouble());
            position[count] = origin;
            velocity[count] = new Vector3(MathF.Cos(a) * speed, MathF.Sin(a) * speed, 0);
            age[count] = 0;
            life[count] = MathF.Max(Lifetime, 1e-3f);
            count++;
        }
    }

    private void Grow()
    {
        int n = position.Length * 2;
        Array.Resize(ref position, n);
        Array.Resize(ref velocity, n);
        Array.Resize(ref age, n);
        Array.Resize(ref life, n);
    }

    /// <summary>Advances the particles by a time step (called every frame with the game clock's step).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (playing && Mode == ParticleEmitterMode.Loop)
        {
            FrameActivity.RequestFrame();
            pending += Rate * dt;
            int n = (int)pending;
            pending -= n;
            Emit(n);
        }
        var g = new Vector3(Gravity, 0);
        for (int i = 0; i < count;)
        {
            age[i] += dt;
            if (age[i] >= life[i])
            {
                int last = --count;
                position[i] = position[last];
                velocity[i] = velocity[last];
                age[i] = age[last];
                life[i] = life[last];
                continue;
            }
            velocity[i] += g * dt;
            position[i] += velocity[i] * dt;
            i++;
        }
        if (playing && Mode == ParticleEmitterMode.Burst && count == 0) playing = false;
    }

    /// <summary>Position of a living particle (for tests and effects that follow particles).</summary>
    public Vector3 GetParticlePosition(int i) => position[i];

    protected internal override void Update() => Simulate(GameTime.DeltaTime);

    /// <summary>Writes this frame's quads once, whatever the number of cameras.</summary>
    internal void Fill()
    {
        int frame = GameTime.FrameCount;
        if (filledFrame == frame) return;
        filledFrame = frame;
        if (count > 0) FrameActivity.RequestFrame(); // living particles move by the clock
        stream.Begin();
        bounds = new Bounds(Transform.Position, Vector3.Zero);
        var baseColor = StartColor;
        for (int i = 0; i < count; i++)
        {
            float t = age[i] / life[i];
            float s = (StartSize + (EndSize - StartSize) * t) * 0.5f;
            var c = baseColor;
            if (FadeOut) c.A *= 1f - t;
            var p = position[i];
            var lo = new Vector3(p.X - s, p.Y - s, p.Z);
            var hi = new Vector3(p.X + s, p.Y + s, p.Z);
            stream.Add(lo, new Vector3(hi.X, lo.Y, p.Z), hi, new Vector3(lo.X, hi.Y, p.Z), Vector2.Zero, Vector2.One, c);
            bounds.Encapsulate(lo);
            bounds.Encapsulate(hi);
        }
    }

    protected internal override void OnEnable()
    {
        SceneRenderer.Install();
        SceneRenderer.Instance.particles.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        SceneRenderer.Instance.particles.Unregister(this);
        playing = false;
        count = 0;
    }

    protected internal override void OnDestroy() => stream.Release();

    protected internal override void OnCloned(Component original)
    {
        registryIndex = -1;
        stream = new QuadStream();
        filledFrame = -1;
        position = new Vector3[16];
        velocity = new Vector3[16];
        age = new float[16];
        life = new float[16];
        count = 0;
        random = new Random(seedValue);
    }
}
