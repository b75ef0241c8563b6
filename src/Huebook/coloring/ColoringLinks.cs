using System.Numerics;
using Huebook.CameraControl;
using Huebook.Content;
using Huebook.Engine;

namespace Huebook.Coloring;

/// <summary>The tools that decide what a tap on the picture means.</summary>
public interface IColoringTools
{
    bool IsColoringToolActive { get; }

    bool IsColorPickerActive { get; }

    bool IsStickerToolActive { get; }

    /// <summary>Places a sticker at a screen position.</summary>
    void AddSticker(Vector2 screenPosition);

    /// <summary>Takes the material into the palette and switches the colour picker off.</summary>
    void PickMaterial(int materialID);
}

/// <summary>The saved progress of the picture being coloured.</summary>
public interface IImageStateStore
{
    /// <summary>Opens the page's saved progress, or starts a new one; throws when a save cannot be read.</summary>
    void CreateOrLoad(Page page);

    void Update(int regionID, int materialID, Color color);

    /// <summary>The saved material and colour of a region of the open state.</summary>
    bool TryGetRegion(int regionID, out int materialID, out Color color);

    /// <summary>Captures the preview and writes it with the state.</summary>
    void SaveWithPreview();

    /// <summary>Clears every region of the open state and writes it.</summary>
    void Reset();
}

/// <summary>The undo history of the free mode: only the last change can be undone.</summary>
public interface IUndoHistory
{
    bool CanUndo { get; }

    void Add(uint region, int before, Color colorBefore, int after, Color colorAfter);

    (uint region, int before, Color colorBefore) Undo();

    void Reset();
}

/// <summary>Counts finished regions of a numbered picture towards earned hints.</summary>
public interface IImageHintCounter
{
    int CompletedRegions { get; set; }

    int TotalRegions { get; set; }

    void TryToGrantHint();

    void OnImageStateLoaded();
}

/// <summary>The palette bar as the numbered picture talks to it.</summary>
public interface IColorSelectionWidget
{
    /// <summary>Raised with the active material id before and after a change.</summary>
    event Action<int, int> ColorSelected;

    int GetActiveColor();

    void MarkColorAsCompleted(int color, bool animated, float progress);
}

/// <summary>The picture's progress bar.</summary>
public interface IProgressDisplay
{
    float Progress { set; }
}

/// <summary>The splash shown where a region is coloured.</summary>
public interface ISplashEffect
{
    void EmitBurst(Vector3 position, Color color, float cameraScale);

    void StartLoopedEmission(Vector3 position, Color color, float cameraScale);
}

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
            HintCounterFactory = null;
            MainCameraProvider = DefaultMainCamera;
        };
    }

    public static IColoringTools? Tools { get; set; }

    public static IImageStateStore? StateStore { get; set; }

    public static IUndoHistory? History { get; set; }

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

    private static ControllableCamera? DefaultMainCamera() => Engine.Camera.main?.GetComponent<ControllableCamera>();
}
