using System.Numerics;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Replay;

/// <summary>
/// The replay over the screen: the picture fitted in the middle colours itself again in
/// <see cref="ColoringReplay.PLAY_SECONDS"/>, Space pauses and plays, the slider scrubs, the back key closes
/// (through <see cref="UI.BackKey"/>). Save video and Save GIF export on a worker thread with a progress bar and
/// Cancel; without ffmpeg the status says how to install it and the replay still plays.
/// </summary>
public sealed class ReplayOverlay : Component
{
    /// <summary>Frames shown in the app are drawn at most this large on their long side.</summary>
    public const int DISPLAY_LONG_SIDE = 900;

    private static ReplayOverlay? current;

    public SceneObject? Root;
    public UiImage? Frame;
    public ReplaySlider? Slider;
    public Button? PlayButton;
    public Text? PlayLabel;
    public Button? SaveVideoButton;
    public Button? SaveGifButton;
    public Button? CancelButton;
    public Button? CloseButton;
    public Text? Status;
    public UiImage? ExportProgress;

    /// <summary>Where ffmpeg is; searched on the path when the overlay is shown.</summary>
    public string? Ffmpeg;

    private Page? page;
    private ReplayCursor? cursor;
    private ReplayFrameRenderer? renderer;
    private Texture2D? texture;
    private Sprite? sprite;
    private Color32[] pixels = [];
    private float time;
    private bool playing;
    private ReplayVideoExport? export;
    private Task<ReplayExportResult>? exportTask;
    private Action<float>? onSlider;
    private Task<ReplayFrameRenderer>? preparing;
    private ColoringReplay? preparedReplay;

    static ReplayOverlay()
    {
        EngineLifecycle.RuntimeReset += () => current = null;
    }

    /// <summary>The overlay of the current scene, or null.</summary>
    public static ReplayOverlay? Current => current is not null && IsAlive(current) ? current : null;

    public bool IsShown => Root is not null && IsAlive(Root) && Root.ActiveSelf;

    public bool Playing => playing;

    public float Time => time;

    public ColoringReplay? Replay => cursor?.Replay;

    public Texture2D? FrameTexture => texture;

    /// <summary>The export running, or null.</summary>
    public ReplayVideoExport? Export => exportTask is { IsCompleted: false } ? export : null;

    /// <summary>How the last export ended, or null.</summary>
    public ReplayExportResult? LastExport { get; private set; }

    protected override void Awake()
    {
        current = this;
        PlayButton?.OnClick.AddListener(TogglePause);
        SaveVideoButton?.OnClick.AddListener(() => SaveVideo(ReplayVideoFormat.Mp4));
        SaveGifButton?.OnClick.AddListener(() => SaveVideo(ReplayVideoFormat.Gif));
        CancelButton?.OnClick.AddListener(CancelExport);
        CloseButton?.OnClick.AddListener(Close);
        if (Slider is not null)
        {
            onSlider = v => Seek(v * (Replay?.Duration ?? 0f));
            Slider.Moved += onSlider;
        }
        Root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
        if (Slider is not null && onSlider is not null) Slider.Moved -= onSlider;
        CancelExport();
        Release();
    }

    /// <summary>Shows the replay of the page: its picture asset when given, else loaded from its bundle.</summary>
    public void Show(Page page, IImageAsset? asset = null)
    {
        ArgumentNullException.ThrowIfNull(page);
        this.page = page;
        Root?.SetActive(true);
        SetStatus("");
        if (asset is not null) Begin(asset);
        else
        {
            SetStatus("Loading the picture...");
            page.LoadImageDataAsync<IImageAsset>(loaded =>
            {
                if (IsDestroyed || !ReferenceEquals(this.page, page)) return;
                if (loaded is null) SetStatus("The picture cannot be loaded.");
                else Begin(loaded);
            });
        }
    }

    public void Close()
    {
        CancelExport();
        Root?.SetActive(false);
        playing = false;
        Release();
        page = null;
    }

    public void TogglePause()
    {
        if (cursor is null) return;
        // At the end, play starts again from the uncoloured picture.
        if (!playing && time >= cursor.Replay.Duration) Seek(0f);
        playing = !playing;
        UpdatePlayLabel();
    }

    /// <summary>Moves the replay to a moment (seconds), as the slider does.</summary>
    public void Seek(float seconds)
    {
        if (cursor is null) return;
        time = Math.Clamp(seconds, 0f, cursor.Replay.Duration);
        Draw();
    }

    /// <summary>Exports the replay into the pictures folder's album, as MP4 or GIF.</summary>
    public void SaveVideo(ReplayVideoFormat format)
    {
        if (cursor is null || Export is not null) return;
        string? ffmpeg = Ffmpeg ?? ReplayVideoExport.FindFfmpeg();
        if (ffmpeg is null)
        {
            SetStatus(ReplayVideoExport.FFMPEG_MISSING);
            LastExport = new ReplayExportResult(ReplayExportOutcome.NoFfmpeg, ReplayVideoExport.FFMPEG_MISSING);
            return;
        }
        string name = Path.ChangeExtension(ImageCaptureMaster.GetFileName(), format == ReplayVideoFormat.Mp4 ? ".mp4" : ".gif");
        string target = Path.Combine(DeviceFiles.GalleryPath(Engine.Core.AppInfo.ProductName), name);
        export = new ReplayVideoExport(cursor.Replay, target, format, ffmpeg);
        exportTask = export.Start();
        LastExport = null;
        SetExporting(true);
        SetStatus("Saving " + Path.GetFileName(target) + "...");
    }

    public void CancelExport() => export?.Cancel();

    protected override void Update()
    {
        if (!IsShown) return;
        if (preparing is { IsCompleted: true } prepared)
        {
            preparing = null;
            if (prepared.IsCompletedSuccessfully) Ready(prepared.Result, preparedReplay!);
            else
            {
                DebugLog.LogError($"ReplayOverlay: the replay of {page} cannot be drawn: {prepared.Exception?.GetBaseException().Message}");
                SetStatus("The replay cannot be shown.");
            }
            preparedReplay = null;
        }
        if (Input.GetKeyDown(KeyCode.Space)) TogglePause();
        if (cursor is not null && playing)
        {
            time += GameTime.UnscaledDeltaTime;
            if (time >= cursor.Replay.Duration)
            {
                time = cursor.Replay.Duration;
                playing = false;
                UpdatePlayLabel();
            }
            Draw();
        }
        if (export is not null)
        {
            if (ExportProgress is not null) ExportProgress.FillAmount = export.Progress;
            if (exportTask is { IsCompleted: true } done)
            {
                var result = done.Result;
                LastExport = result;
                export = null;
                exportTask = null;
                SetExporting(false);
                SetStatus(result.Outcome == ReplayExportOutcome.Saved ? "Saved " + result.Path : result.Message);
            }
        }
    }

    private void Begin(IImageAsset asset)
    {
        Release();
        var picture = ReplayPicture.FromAsset(asset);
        var replay = ColoringReplay.ForPage(picture, page!);
        var (w, h) = ReplayFrameRenderer.FrameSize(picture, DISPLAY_LONG_SIDE);
        SetStatus("Preparing the replay...");
        // Rasterising a large picture takes a moment: off the main thread, so the screen keeps drawing.
        preparing = Task.Run(() => new ReplayFrameRenderer(picture, w, h));
        preparedReplay = replay;
    }

    private void Ready(ReplayFrameRenderer prepared, ColoringReplay replay)
    {
        int w = prepared.Width, h = prepared.Height;
        renderer = prepared;
        cursor = new ReplayCursor(replay);
        pixels = new Color32[w * h];
        texture = new Texture2D(w, h) { Name = "Replay", FilterMode = FilterMode.Bilinear };
        sprite = Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
        if (Frame is not null)
        {
            Frame.Sprite = sprite;
            Frame.PreserveAspect = true;
        }
        time = 0f;
        playing = true;
        renderer.Render(cursor.Colors, pixels, bottomUp: true);
        texture.SetPixels32(pixels);
        texture.Apply();
        UpdatePlayLabel();
        SetStatus((Ffmpeg ?? ReplayVideoExport.FindFfmpeg()) is null ? ReplayVideoExport.FFMPEG_MISSING : "");
        SetExporting(false);
        DebugLog.Log($"ReplayOverlay: {page} replays {replay.StepCount} steps ({replay.RestoredSteps} from its save) in {replay.Duration} s.");
    }

    private void Draw()
    {
        if (cursor is null || renderer is null || texture is null) return;
        if (cursor.MoveTo(time))
        {
            renderer.Render(cursor.Colors, pixels, bottomUp: true);
            texture.SetPixels32(pixels);
            texture.Apply();
        }
        if (Slider is not null) Slider.Value = cursor.Replay.Duration > 0f ? time / cursor.Replay.Duration : 1f;
    }

    private void UpdatePlayLabel()
    {
        if (PlayLabel is not null) PlayLabel.Value = playing ? "Pause" : "Play";
    }

    private void SetStatus(string text)
    {
        if (Status is not null) Status.Value = text;
    }

    private void SetExporting(bool exporting)
    {
        if (CancelButton is not null) CancelButton.SceneObject.SetActive(exporting);
        if (ExportProgress is not null)
        {
            ExportProgress.SceneObject.SetActive(exporting);
            ExportProgress.FillAmount = 0f;
        }
        if (SaveVideoButton is not null) SaveVideoButton.Interactable = !exporting;
        if (SaveGifButton is not null) SaveGifButton.Interactable = !exporting;
    }

    private void Release()
    {
        if (Frame is not null && IsAlive(Frame)) Frame.Sprite = null;
        if (sprite is not null) DestroyImmediate(sprite);
        if (texture is not null) DestroyImmediate(texture);
        sprite = null;
        texture = null;
        cursor = null;
        renderer = null;
        preparing = null;
        preparedReplay = null;
    }
}
