/*
 * Setup makes up a colouring history for a catalogue picture, passes it through the history file's
 * own writer and parser, and builds the one replay that every benchmark here reads. Mp4 and Gif
 * run the complete export into a temporary folder through Export. FramesWithoutEncoder steps a
 * cursor through the same replay and renders into memory, so its time set against Mp4's shows what
 * encoding and piping add. Cleanup disposes the host and removes the folder.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Coloring;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Replay;

namespace Huebook.Benchmarks;

/// <summary>
/// The replay video of the largest catalogue picture ("ocean-sea-glass", 2,110 regions), every region one tap
/// of its colour: the whole MP4 (sample maps, 450 frames of 1080 x 1080 drawn and piped, encoded by the
/// system's ffmpeg) against its own 15 s, the GIF, and the frames alone without an encoder.
/// dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*ReplayVideo*'
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ReplayVideoBenchmarks
{
    private HeadlessHost host = null!;
    private ColoringReplay replay = null!;
    private string folder = "";
    private string ffmpeg = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        // A new GUID for each setup keeps runs apart and lets Cleanup delete the whole folder.
        folder = Path.Combine(Path.GetTempPath(), "huebook-bench", Guid.NewGuid().ToString("N"));
        AppInfo.Configure(new AppOptions { DataPath = folder, DevelopmentBuild = false });
        ffmpeg = ReplayVideoExport.FindFfmpeg() ?? throw new InvalidOperationException("ffmpeg is not on the path");
        var (alias, bundle) = CataloguePicture.LargestPictureBundle();
        var opened = AssetBundle.LoadFromMemory(File.ReadAllBytes(bundle))!;
        var asset = opened.LoadAsset<ImageAssetWithNumbers>(alias) ?? throw new InvalidDataException($"{alias} is not in its bundle");
        var picture = ReplayPicture.FromAsset(asset);
        // Has to follow FromAsset, which reads the loaded asset; from here on the code works from
        // picture alone.
        opened.Unload(true);

        // One step per region, a few seconds apart, in the history's own format.
        int n = picture.RegionCount;
        // A header followed by fixed-size records, so the record for region id starts at
        // HEADER_SIZE + id * RECORD_SIZE.
        var bytes = new byte[ColoringHistoryFile.HEADER_SIZE + n * ColoringHistoryFile.RECORD_SIZE];
        ColoringHistoryFile.WriteHeader(bytes, 0);
        for (int id = 0; id < n; id++)
        {
            picture.TryGetPaletteColor(picture.Numbers[id], out uint color);
            // Times rise with the id: region 2 is stamped 6,000 and the last of 2,110 regions
            // 6,327,000.
            ColoringHistoryFile.WriteRecord(bytes.AsSpan(ColoringHistoryFile.HEADER_SIZE + id * ColoringHistoryFile.RECORD_SIZE), ColoringRecordKind.Color,
                false, true, id, picture.Numbers[id], color, id * 3_000L);
        }
        replay = ColoringReplay.Build(picture, ColoringHistoryFile.Parse(bytes), saved: null);
        Console.WriteLine($"// {alias}: {n} regions, {picture.ContourTriangles.Length / 3:#,0} outline triangles, {replay.StepCount} steps; {Environment.ProcessorCount} cores");
    }

    private long Export(ReplayVideoFormat format, string name)
    {
        string target = Path.Combine(folder, name);
        var result = new ReplayVideoExport(replay, target, format, ffmpeg).Run();
        // A failed export must throw, or its shorter run would be counted as a fast one.
        if (result.Outcome != ReplayExportOutcome.Saved) throw new InvalidOperationException(result.Message);
        return new FileInfo(target).Length;
    }

    [Benchmark]
    public long Mp4() => Export(ReplayVideoFormat.Mp4, "replay.mp4");

    [Benchmark]
    public long Gif() => Export(ReplayVideoFormat.Gif, "replay.gif");

    [Benchmark]
    public int FramesWithoutEncoder()
    {
        var (w, h) = ReplayFrameRenderer.FrameSize(replay.Picture, ReplayVideoExport.MP4_LONG_SIDE);
        var renderer = new ReplayFrameRenderer(replay.Picture, w, h);
        var cursor = new ReplayCursor(replay);
        var frame = new Color32[w * h];
        // Covers the replay and the still after it; the cast drops any part of a frame left over.
        int frames = (int)((replay.Duration + ReplayVideoExport.STILL_SECONDS) * ReplayVideoExport.MP4_FRAME_RATE);
        // MoveTo runs for each frame, but drawing happens only when it returns true. Frame 0 is
        // drawn regardless, so the buffer holds a picture from the start; otherwise the previous
        // pixels stand.
        for (int k = 0; k < frames; k++)
            if (cursor.MoveTo(k / (float)ReplayVideoExport.MP4_FRAME_RATE) || k == 0) renderer.Render(cursor.Colors, frame);
        return cursor.StepsShown;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
