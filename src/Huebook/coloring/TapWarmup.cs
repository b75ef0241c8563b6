using Huebook.CameraControl;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Palette;
using Huebook.Replay;

namespace Huebook.Coloring;

/// <summary>
/// Compiles, on a worker while the first picture opens, the code of a tap that colours a region: compiled on
/// the tap itself it made the first tap of a session several milliseconds slower than any later one.
/// </summary>
public static class TapWarmup
{
    private static Task<int>? started;

    /// <summary>The app's types a tap goes through, from the picture camera to the saved progress and history.</summary>
    public static IReadOnlyList<Type> TapPath { get; } =
    [
        typeof(ControllableCamera), typeof(ControllableCameraUtility), typeof(AbstractCameraControl), typeof(StickerLayer),
        typeof(ColoringServices), typeof(ColoringToolManager), typeof(AbstractImage), typeof(NumberedImage<RegionWithNumber>), typeof(ImageNumbered),
        typeof(ImageRegionsIndex<RegionWithNumber>), typeof(MaterialManager), typeof(RegionBase), typeof(RegionWithNumber), typeof(ColorfulMesh),
        typeof(SplashEffect), typeof(ImageHintHelper), typeof(SFXManager), typeof(ImageStateManager), typeof(SavedImageStateSimple),
        typeof(ColoringHistoryRecorder), typeof(ColoringHistoryFile), typeof(Color32Utils),
    ];

    /// <summary>Starts the compiling once per process; later calls return the same task (its result: methods compiled).</summary>
    public static Task<int> Start() => started ??= CodeWarmup.PrepareAsync(CodeWarmup.TapPath.Concat(TapPath), CodeWarmup.TapInstantiations);
}
