/*
 * Subscribes to the static Log event on construction and stores each message until Dispose
 * unsubscribes, which the owner must call.
 */
using Huebook.Engine.Core;

namespace Huebook.Engine.Tests;

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Text)> lines = [];

    public LogCapture() => Log.MessageLogged += OnMessage;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Copies under the lock, so callers can enumerate while other threads log.
        get { lock (gate) return lines.ToArray(); }
    }

    public IReadOnlyList<string> Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();

    private void OnMessage(LogLevel level, string text)
    {
        lock (gate) lines.Add((level, text));
    }

    public void Dispose() => Log.MessageLogged -= OnMessage;
}
