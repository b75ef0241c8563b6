using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.UI;

namespace Huebook.TestSupport;

/// <summary>
/// What a user does, on either host: find an element by its path, click, drag, turn the wheel, press a key or a
/// chord, type text, and run frames until something holds. Input goes through the host's scripted pointer and
/// keyboard.
/// </summary>
public sealed class HostSteps(EngineHost host, int maxFrames = 3000, int pauseMs = 0)
{
    public EngineHost Host { get; } = host;

    /// <summary>Frames <see cref="Until"/> runs before it gives up.</summary>
    public int MaxFrames { get; } = maxFrames;

    /// <summary>Milliseconds of real time given to worker threads after each waited frame.</summary>
    public int PauseMs { get; } = pauseMs;

    /// <summary>The active object at a path ("MenuCanvas/Column/Header/SettingsButton") or of a name.</summary>
    public SceneObject Find(string path) =>
        SceneObject.Find(path) ?? throw new StepFailedException($"no active '{path}' among {string.Join(", ", Roots())}");

    /// <summary>The component of that type on the object at the path.</summary>
    public T Find<T>(string path) where T : Component =>
        Find(path).GetComponent<T>() ?? throw new StepFailedException($"'{path}' has no {typeof(T).Name}");

    /// <summary>The centre of an element's rectangle on screen.</summary>
    public static Vector2 CentreOf(Component element) =>
        element.Transform is RectTransform rect
            ? RectTransformUtility.ScreenCenter(rect)
            : throw new StepFailedException($"'{element.SceneObject.Name}' is not laid out on a canvas");

    public void Click(string path) => Click(Find(path).Transform);

    /// <summary>Taps the centre of the element and runs the frame that sees the release.</summary>
    public void Click(Component element) => Click(CentreOf(element));

    public void Click(Vector2 screen)
    {
        Host.Tap(screen);
        Host.Play();
        Host.RunFrame();
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Host.Drag(from, to, frames);
        Host.Play();
    }

    public void Wheel(float delta, Vector2? at = null)
    {
        Host.Wheel(delta, at);
        Host.Play();
    }

    public void Key(KeyCode key)
    {
        Host.Key(key);
        Host.Play();
    }

    /// <summary>Holds the modifier and presses the key (Ctrl+F).</summary>
    public void Chord(KeyCode modifier, KeyCode key)
    {
        Host.Chord(modifier, key);
        Host.Play();
    }

    /// <summary>Types the text a character a frame, each with the key that makes it, and runs the frame after.</summary>
    public void Type(string text)
    {
        Host.Type(text);
        Host.Play();
        Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds (checked before each); false if it did not within the frames.</summary>
    public bool RunUntil(Func<bool> condition, int? frames = null)
    {
        int limit = frames ?? MaxFrames;
        for (int i = 0; i < limit && !condition(); i++)
        {
            if (Host.QuitRequested) break;
            Host.RunFrame();
            if (PauseMs > 0) Thread.Sleep(PauseMs);
        }
        return condition();
    }

    /// <summary>Runs frames until the condition holds; fails with the reason (and what was running) when it never does.</summary>
    public void Until(Func<bool> condition, string reason, int? frames = null)
    {
        long start = Host.FramesRun;
        if (RunUntil(condition, frames)) return;
        throw new StepFailedException($"{reason} (after {Host.FramesRun - start} frames, scene '{SceneManager.ActiveScene.Name}')");
    }

    private static IEnumerable<string> Roots() =>
        SceneManager.ActiveScene.GetRootObjects().Select(o => o.Name).DefaultIfEmpty("no objects");
}
