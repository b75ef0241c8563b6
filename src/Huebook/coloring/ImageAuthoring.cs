using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>
/// Whether the authoring editor is running. Operations that change what a stored picture means (its
/// palette, a region's number) are only allowed there; at run time pictures are read-only. On the desktop
/// the authoring tools (the content builder) open an editor session for the time they build pictures.
/// </summary>
public static class ImageAuthoring
{
    private static int editorSessions;
    private static int playSessions;

    /// <summary>The authoring editor is running.</summary>
    public static bool IsEditor => AppInfo.IsEditor || Volatile.Read(ref editorSessions) > 0;

    /// <summary>The authoring editor is running a scene.</summary>
    public static bool IsPlaying => Volatile.Read(ref playSessions) > 0;

    /// <summary>Opens an editor session (running a scene when <paramref name="playMode"/>); dispose it to close.</summary>
    public static IDisposable OpenEditor(bool playMode = true) => new Session(playMode);

    private sealed class Session : IDisposable
    {
        private readonly bool playMode;
        private int closed;

        public Session(bool playMode)
        {
            this.playMode = playMode;
            Interlocked.Increment(ref editorSessions);
            if (playMode) Interlocked.Increment(ref playSessions);
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref closed, 1) != 0) return;
            Interlocked.Decrement(ref editorSessions);
            if (playMode) Interlocked.Decrement(ref playSessions);
        }
    }
}
