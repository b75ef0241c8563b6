using System.Collections;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Replay;

/// <summary>
/// Loads a page's picture, builds its replay from its history and save, and exports it on a worker thread,
/// frame by frame the host keeps running (the app stays responsive; the command line waits for it).
/// </summary>
public sealed class ReplayExportJob : Component
{
    public uint PageId;
    public string Target = "";
    public ReplayVideoFormat Format;

    /// <summary>Where ffmpeg is; searched on the path when not set.</summary>
    public string? Ffmpeg;

    public ReplayVideoExport? Export { get; private set; }

    /// <summary>Null while the job runs.</summary>
    public ReplayExportResult? Result { get; private set; }

    public float Progress => Export?.Progress ?? 0f;

    public void Cancel() => Export?.Cancel();

    protected override void Start() => StartRoutine(Work());

    private IEnumerator Work()
    {
        // A data folder the app never ran in has no catalogue yet: the built-in one is copied as at a first start.
        yield return ApplicationLoader.CopyBuiltinContent();
        var page = Library.Pages.Get(PageId);
        if (page is null)
        {
            Result = new ReplayExportResult(ReplayExportOutcome.Failed, $"There is no picture {PageId} in {URLManager.LocalPageRepository}.");
            yield break;
        }
        IImageAsset? asset = null;
        bool loaded = false;
        page.LoadImageDataAsync<IImageAsset>(a =>
        {
            asset = a;
            loaded = true;
        });
        while (!loaded) yield return null;
        if (asset is null)
        {
            Result = new ReplayExportResult(ReplayExportOutcome.Failed, $"The picture of {page} cannot be loaded.");
            yield break;
        }
        ReplayVideoExport export;
        try
        {
            var replay = ColoringReplay.ForPage(ReplayPicture.FromAsset(asset), page);
            export = new ReplayVideoExport(replay, Target, Format, Ffmpeg ?? ReplayVideoExport.FindFfmpeg());
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException)
        {
            DebugLog.LogException(e);
            Result = new ReplayExportResult(ReplayExportOutcome.Failed, e.Message);
            yield break;
        }
        Export = export;
        var task = export.Start();
        while (!task.IsCompleted) yield return null;
        Result = task.Result;
    }

    /// <summary>The format a file name asks for; null for another extension.</summary>
    public static ReplayVideoFormat? FormatOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".mp4" => ReplayVideoFormat.Mp4,
        ".gif" => ReplayVideoFormat.Gif,
        _ => null,
    };
}
