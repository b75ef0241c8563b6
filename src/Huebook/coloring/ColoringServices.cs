using Huebook.CameraControl;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>
/// Where the pictures meet the parts of the coloring scene around them: tools, saved progress, undo, hints
/// and the view's camera. Those parts install themselves here; whatever is not installed is left out (no
/// undo, no hints, nothing saved) and the coloring tool stays the active one.
/// </summary>
public static class ColoringServices
{
    static ColoringServices()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            Tools = null;
            StateStore = null;
            History = null;
            Recorder = null;
            HintCounterFactory = null;
            MainCameraProvider = DefaultMainCamera;
        };
    }

    public static IColoringTools? Tools { get; set; }

    public static IImageStateStore? StateStore { get; set; }

    public static IUndoHistory? History { get; set; }

    /// <summary>Keeps every colouring step for the replay; nothing is recorded when none is installed.</summary>
    public static IColoringRecorder? Recorder { get; set; }

    /// <summary>Makes the hint counter of each new numbered picture.</summary>
    public static Func<IImageHintCounter>? HintCounterFactory { get; set; }

    /// <summary>The camera of the coloring view; by default the picture camera on the main camera.</summary>
    public static Func<ControllableCamera?> MainCameraProvider { get; set; } = DefaultMainCamera;

    public static ControllableCamera? MainCamera
    {
        get
        {
            var camera = MainCameraProvider();
            return camera is not null && EngineObject.IsAlive(camera) ? camera : null;
        }
    }

    private static ControllableCamera? DefaultMainCamera() => Engine.Rendering.Camera.Main?.GetComponent<ControllableCamera>();
}
