/*
 * Runs particle emitters in a headless host with a fixed time step, so ages and distances can be
 * worked out from the number of frames. Emitter builds the shared setup, and the tests then check
 * a burst's life, a loop's steady count and where the drawn pixels fall.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class ParticleTests
{
    private static ParticleEmitter Emitter(ParticleEmitterMode mode, Vector3 at)
    {
        var go = new SceneObject("Splash");
        go.Transform.Position = at;
        return go.AddComponent<ParticleEmitter>(e =>
        {
            e.Mode = mode;
            e.BurstCount = 30;
            e.Rate = 60f;
            e.Lifetime = 0.5f;
            e.StartSpeed = 2f;
            // Without randomness every particle has the same speed, so distance depends on age
            // alone.
            e.SpeedRandomness = 0f;
            e.StartColor = new Color(1f, 0.5f, 0f, 1f);
        });
    }

    [Fact]
    public void Burst_emits_once_and_dies_after_its_lifetime()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.05 });
        var e = Emitter(ParticleEmitterMode.Burst, new Vector3(3, 4, 0));
        host.RunFrame();
        Assert.Equal(30, e.ParticleCount);
        host.RunFrames(4); // 0.25 s in: every particle is 0.5 units out at speed 2 (the first frame may have no time step)
        for (int i = 0; i < e.ParticleCount; i++)
        {
            float d = Vector3.Distance(e.GetParticlePosition(i), new Vector3(3, 4, 0));
            // Five steps of 0.05 s at speed 2 give 0.5 units, and one step more or less shifts
            // that by 0.1, which the range allows with a little slack.
            Assert.InRange(d, 0.39f, 0.61f);
        }
        // Eleven frames have now run, 0.55 s in all, or 0.5 s if the first had no time step;
        // either way the lifetime is used up.
        host.RunFrames(6);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Loop_emits_at_its_rate_until_stopped()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.05 });
        var e = Emitter(ParticleEmitterMode.Loop, Vector3.Zero);
        host.RunFrames(40); // 2 s at 60/s with 0.5 s lives: about 30 alive
        Assert.InRange(e.ParticleCount, 27, 33);
        e.Stop();
        // Eleven steps make 0.55 s, longer than the 0.5 s that a particle emitted just before the
        // stop can live.
        host.RunFrames(11);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Particles_are_drawn_around_the_emitter()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.02 });
        var target = new RenderTexture(60, 60);
        var cam = BatchingTests.Camera(3f, target);
        var e = Emitter(ParticleEmitterMode.Burst, new Vector3(1.5f, 1.5f, 0));
        e.StartSize = 0.5f;
        // Three steps carry a particle at most 0.12 units, so even with its size of 0.5 it stays
        // well short of the axes 1.5 units away.
        host.RunFrames(3);
        int lit = 0, farLit = 0;
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 60; x++)
            {
                var c = target.Cpu[y * 60 + x];
                if (c.R < 30) continue;
                lit++;
                if (x < 30 || y < 30) farLit++; // the lower-left quarters stay empty
            }
        Assert.True(lit > 20, $"{lit} lit pixels");
        Assert.Equal(0, farLit);
        // The whole burst must go out in one draw call, not one per particle.
        Assert.Equal(1, RenderStats.DrawCalls);
    }
}
