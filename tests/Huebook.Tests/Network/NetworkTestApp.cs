using Huebook.Engine.Hosts;

using Huebook.TestSupport;

namespace Huebook.Tests.Network;

/// <summary>A test app with a web server. Frames are run with a short real pause each, so transfers on
/// workers make progress while the virtual clock steps.</summary>
public sealed class NetworkTestApp : IDisposable
{
    public NetworkTestApp()
    {
        App = new TestApp();
        Server = new LoopbackServer();
    }

    public TestApp App { get; }
    public LoopbackServer Server { get; }
    public HeadlessHost Host => App.Host;
    public string DataPath => App.DataPath;

    public bool Logged(string fragment) => App.Logged(fragment);

    public int CountLogged(string fragment)
    {
        lock (App.Lines) return App.Lines.Count(l => l.message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs a number of frames (with the same pauses), for checking that nothing more happens.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Takes the server down: later requests find nobody listening.</summary>
    public void StopServer() => Task.Run(() => Server.StopAsync()).GetAwaiter().GetResult();

    public void Dispose()
    {
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        App.Dispose();
    }
}
