using Huebook.Engine.Core;

namespace Huebook.Engine.Input;

/// <summary>The drawing surface: the window, or the virtual screen of the headless host.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 800;

    /// <summary>Dots per inch of the monitor; 96 when it cannot be told.</summary>
    public static float Dpi { get; internal set; } = 96f;

    /// <summary>The part of the screen not covered by system decorations; the whole window here.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>A desktop has no sensor: the window's shape decides.</summary>
    public static DeviceOrientation DeviceOrientation => Width >= Height ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait;

    private static bool fullScreenWanted;

    static Screen()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            fullScreenWanted = false;
            FullScreenActive = false;
            Cursor = CursorShape.Default;
        };
    }

    /// <summary>
    /// Whether the window covers the whole monitor. Setting it asks the host, which switches before the next frame's
    /// input is read, so the layout of that frame already has the new size; the headless host only keeps the wish.
    /// </summary>
    public static bool FullScreen
    {
        get => fullScreenWanted;
        set
        {
            if (fullScreenWanted == value) return;
            fullScreenWanted = value;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>What the window is now, as the host last set it.</summary>
    public static bool FullScreenActive { get; internal set; }

    public static void ToggleFullScreen() => FullScreen = !FullScreen;

    /// <summary>The pointer's shape; the window host shows it, the headless host has none.</summary>
    public static CursorShape Cursor { get; set; }

    internal static void Set(int width, int height, float dpi)
    {
        if (System.Math.Max(1, width) != Width || System.Math.Max(1, height) != Height) Huebook.Engine.Core.FrameActivity.RequestFrame();
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        Dpi = dpi > 0 ? dpi : 96f;
    }
}
