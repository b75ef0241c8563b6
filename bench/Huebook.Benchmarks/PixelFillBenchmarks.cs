using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Palette;

namespace Huebook.Benchmarks;

/// <summary>
/// One fill that colours every cell of the largest pixel picture (128 x 128 cells, one number), and the frame
/// that follows it (progress bar, batched colour updates): the whole fill has to fit in one frame, 20 ms at most.
/// Headless: dotnet run -c Release -- --filter '*PixelFill*' --job short
/// </summary>
[MemoryDiagnoser]
public class PixelFillBenchmarks
{
    public const int Side = 128;

    private HeadlessHost host = null!;
    private PixelImage image = null!;
    private PixelImageAsset picture = null!;
    private Page page = null!;
    private readonly FillOnce tools = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Width = 800, Height = 600 });
        PaletteProvider.InitMaterials(new ImagePalette(
        [
            new PaletteMaterial(PaletteMaterial.DEFAULT_SHADER, new Color32(255, 255, 255, 255), 0, 0, ""),
            new PaletteMaterial(PaletteMaterial.DEFAULT_SHADER, new Color32(200, 0, 0, 255), 0, 1, ""),
        ]));
        ImageStateManager.Install();
        picture = new PixelImageAsset(Side, Side);
        for (int p = 0; p < Side * Side; p++) picture.AddRegion(p, 1);
        page = new Page(1, "pixels", "content.pictures", 0) { CachedImageData = picture };
        image = new SceneObject("Picture").AddComponent<PixelImage>();
        image.ProgressWidget = new NoProgressBar();
        image.LoadAssetAsync(picture);
        host.RunUntil(() => image.PageIsReady, 1000);
        if (!image.PageIsReady) throw new InvalidOperationException("the pixel picture did not load");
        ColoringServices.Tools = tools;
        host.RunFrames(2);
    }

    [IterationSetup]
    public void Uncolour()
    {
        ImageStateManager.State = new SavedImageStateSimple(page) { FillsAvailable = 1 };
        image.LoadImageState();
        tools.IsFillToolActive = true;
        host.RunFrame();
    }

    [Benchmark]
    public int FillEveryCellInOneFrame()
    {
        image.OnRegionTouched(image.RegionsByPositions[Side / 2 + Side / 2 * Side], new Vector2(Side / 2f, Side / 2f));
        host.RunFrame();
        if (image.CompletedRegions != Side * Side) throw new InvalidOperationException($"filled {image.CompletedRegions} cells");
        return image.CompletedRegions;
    }

    /// <summary>The fill alone, without the frame that shows it.</summary>
    [Benchmark]
    public int FillEveryCell()
    {
        image.OnRegionTouched(image.RegionsByPositions[Side / 2 + Side / 2 * Side], new Vector2(Side / 2f, Side / 2f));
        return image.CompletedRegions;
    }

    /// <summary>A frame of the loaded picture in which nothing changes: it must allocate nothing.</summary>
    [Benchmark]
    public void FrameWithoutChanges() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private sealed class FillOnce : IColoringTools, IColoringFillTool
    {
        public bool IsFillToolActive { get; set; }
        public bool FillInProgress { get; set; }
        public bool IsColoringToolActive => !IsFillToolActive;
        public bool IsColorPickerActive => false;
        public bool IsStickerToolActive => false;
        public void ToggleFillTool() => IsFillToolActive = !IsFillToolActive;
        public void AddSticker(Vector2 screenPosition) { }
        public void PickMaterial(int materialID) { }
    }

    private sealed class NoProgressBar : IProgressDisplay
    {
        public float Progress { set { } }
    }
}
