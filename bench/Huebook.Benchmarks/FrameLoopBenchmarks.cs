using System.Collections;
using BenchmarkDotNet.Attributes;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

namespace Huebook.Benchmarks;

/// <summary>Cost of one headless frame with many idle components, and with many waiting routines.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost host = null!;
    private readonly WaitForSeconds longWait = new(1e6f);

    [Params(10_000)]
    public int Components;

    public sealed class Idle : Component
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    public sealed class Waiter : Component
    {
    }

    [GlobalSetup(Target = nameof(IdleComponentsFrame))]
    public void SetupIdle()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Components; i++) new SceneObject("idle").AddComponent<Idle>();
        host.RunFrames(10);
    }

    [GlobalSetup(Target = nameof(WaitingRoutinesFrame))]
    public void SetupRoutines()
    {
        host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Waiter>();
        bool never = false;
        var until = new WaitUntil(() => never);
        for (int i = 0; i < 1000; i++)
        {
            owner.StartRoutine(i % 2 == 0 ? Sleep() : Poll(until));
        }
        host.RunFrames(10);
    }

    private IEnumerator Sleep()
    {
        yield return longWait;
    }

    private static IEnumerator Poll(WaitUntil until)
    {
        yield return until;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>10,000 components with an Update that does almost nothing.</summary>
    [Benchmark]
    public void IdleComponentsFrame() => host.RunFrame();

    /// <summary>1,000 routines waiting on time or on a condition: must allocate nothing per frame.</summary>
    [Benchmark]
    public void WaitingRoutinesFrame() => host.RunFrame();
}
