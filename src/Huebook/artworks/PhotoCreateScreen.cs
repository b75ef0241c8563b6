/*
 * Turns a photo file into a stored artwork with worker tasks for reading, previewing and making,
 * while the main thread keeps the UI state. Show starts the read; Update then polls the task
 * fields and hands finished results on: Ready keeps the pixels and makes a preview due, Apply
 * shows a preview, Store writes the artwork. The setters change the shared options and call
 * Schedule, which drops the running preview and sets dueAt for the next. A result counts only
 * while its task is still in its field, so leaving or cancelling clears the field besides
 * cancelling the token. LateUpdate lays the screen out when its size changes or laidOutFor was
 * reset.
 */
using System.Globalization;
using System.Numerics;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.Pictures.Photo;
using Huebook.Replay;
using Huebook.UI;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Artworks;

/// <summary>
/// Where a chosen photo becomes a picture: the photo, a live preview of the picture it gives (outlines and numbers,
/// or coloured), the number of colours, the level of detail and the user's own colours. A change is followed, after
/// a short pause, by a new preview made on a worker; a newer change cancels the run before it. Create stores the
/// previewed picture first in My Artworks and opens it; when the settings changed since the last preview, the picture
/// is made first, with a progress bar and Cancel (which writes nothing).
/// Cancel or Escape leaves.
/// </summary>
public sealed class PhotoCreateScreen : Component
{
    /// <summary>
    /// Counted anew from each change by Schedule, so dragging the slider gives one preview after
    /// the last move, not one per step.
    /// </summary>
    public const float DEBOUNCE_SECONDS = 0.25f;
    /// <summary>The screen lays its controls beside the preview from this width (UI units) up, else below it.</summary>
    public const float WIDE_FROM = 1000f;
    public const float SIDE_WIDTH = 380f;
    public const float MARGIN = 24f;
    public const float HEADER_HEIGHT = 64f;

    /// <summary>
    /// The parts from here to MakingCancel are not assigned in this class. They must be set before
    /// Awake runs, because Awake skips a null button and nothing wires it later. Without Root the
    /// screen never counts as shown, and Update does no work.
    /// </summary>
    public SceneObject? Root;
    public Text? Title;
    public RectTransform? PreviewArea;
    public UiImage? Preview;
    public RectTransform? Numbers;
    public SceneObject? NumberTemplate;
    public Text? PreviewMessage;
    public SceneObject? Working;
    public UiImage? Photo;
    public RectTransform? SideA;
    public RectTransform? SideB;

    public Button? FewerColors;
    public Button? MoreColors;
    public Text? ColorsValue;
    public ReplaySlider? DetailSlider;
    public Text? DetailValue;
    public Toggle? ColouredToggle;
    public RectTransform? PaletteRow;
    public SceneObject? PaletteSwatchTemplate;
    public Text? PaletteCaption;
    public RectTransform? MyColorsRow;
    public SceneObject? MyColorTemplate;
    public Button? AddColor;

    public SceneObject? PickerRoot;
    public ColorPickerHSV? Picker;
    public UiImage? PickerSample;
    public Button? PickerAdd;
    public Button? PickerBack;

    public Button? CreateButton;
    public Button? CancelButton;

    public SceneObject? MakingRoot;
    public UiImage? MakingProgress;
    public Text? MakingLabel;
    public Button? MakingCancel;

    /// <summary>
    /// Not reset by Close or Show, so the next photo starts with the colours and detail chosen for
    /// the last one. Preview and making runs get a copy, since the main thread may change this
    /// object while they work.
    /// </summary>
    private readonly PhotoImportOptions options = new();
    /// <summary>
    /// The number labels and palette swatches are reused: these two lists grow to the largest count
    /// needed, and items beyond the current count are only switched off. The items in "mine" are
    /// destroyed and built again at each change instead.
    /// </summary>
    private readonly List<SceneObject> numberPool = new();
    private readonly List<SceneObject> swatches = new();
    private readonly List<SceneObject> mine = new();
    private string path = "", name = "";
    private Task<PhotoPixels>? reading;
    private CancellationTokenSource? readCancel;
    /// <summary>
    /// Null until the read has succeeded, and again after Close. Schedule and Create do nothing
    /// while it is null.
    /// </summary>
    private PhotoPixels? photo;
    private Texture2D? photoTexture, previewTexture;
    private Sprite? photoSprite, previewSprite;
    /// <summary>
    /// The unscaled time at which the next preview starts; negative means none is due.
    /// </summary>
    private float dueAt = -1f;
    private Task<PhotoPreview>? previewRun;
    private CancellationTokenSource? previewCancel;
    private Task<PhotoPicture>? making;
    private CancellationTokenSource? makeCancel;
    private StageProgress? makeProgress;
    /// <summary>
    /// The size of the last layout. Setting it to default makes the next LateUpdate lay out again
    /// although the window has not changed, as needed when the photo's proportions become known.
    /// </summary>
    private Vector2 laidOutFor;
    /// <summary>
    /// Heights of the two control halves as Awake found them. LayOut overwrites both SizeDeltas,
    /// and the narrow layout gives both the larger height: 300 and 260 become 300 and 300. Going
    /// back to the wide layout needs the 260 from here.
    /// </summary>
    private float heightA, heightB;

    /// <summary>
    /// Root is tested for being alive as well as for null, because this reference can outlast the
    /// scene object it points to.
    /// </summary>
    public bool IsShown => Root is not null && IsAlive(Root) && Root.ActiveSelf;

    /// <summary>
    /// Still the last photo's path after Close; only Show replaces it.
    /// </summary>
    public string PhotoPath => path;

    public PhotoImportOptions Options => options;

    /// <summary>The preview on screen, or null before the first one arrives.</summary>
    public PhotoPreview? Shown { get; private set; }

    /// <summary>A preview is due or being made.</summary>
    public bool IsWorking => dueAt >= 0f || previewRun is not null || reading is not null;

    public bool IsMaking => making is not null;

    /// <summary>
    /// 0 when nothing is being made, since the progress object is dropped together with the task.
    /// </summary>
    public float MakingFraction => makeProgress?.Value ?? 0f;

    /// <summary>What is said in place of the preview (a photo that cannot be read), or "".</summary>
    public string Message => PreviewMessage?.Value ?? "";

    /// <summary>The artwork last made here.</summary>
    public Artwork? LastCreated { get; private set; }

    /// <summary>
    /// Looks through inactive objects too, so the screen can be found and opened while it is
    /// hidden.
    /// </summary>
    public static PhotoCreateScreen? Current => FindObjectOfType<PhotoCreateScreen>(includeInactive: true);

    protected override void Awake()
    {
        FewerColors?.OnClick.AddListener(() => SetColors(options.Colors - 1));
        MoreColors?.OnClick.AddListener(() => SetColors(options.Colors + 1));
        if (DetailSlider is not null) DetailSlider.Moved += SetDetail;
        ColouredToggle?.OnValueChanged.AddListener(_ => ShowPreviewPixels());
        AddColor?.OnClick.AddListener(OpenPicker);
        PickerAdd?.OnClick.AddListener(AddPickedColor);
        PickerBack?.OnClick.AddListener(() => PickerRoot?.SetActive(false));
        if (Picker is not null) Picker.ColorChanged += c => { if (PickerSample is not null) PickerSample.Color = c; };
        CreateButton?.OnClick.AddListener(Create);
        CancelButton?.OnClick.AddListener(Close);
        MakingCancel?.OnClick.AddListener(CancelMaking);
        Root?.SetActive(false);
        PickerRoot?.SetActive(false);
        MakingRoot?.SetActive(false);
        heightA = SideA?.SizeDelta.Y ?? 0f;
        heightB = SideB?.SizeDelta.Y ?? 0f;
    }

    /// <summary>
    /// Workers do not end with the component, so they are told to stop here. Release then frees the
    /// textures and sprites made for this screen.
    /// </summary>
    protected override void OnDestroy()
    {
        if (DetailSlider is not null) DetailSlider.Moved -= SetDetail;
        readCancel?.Cancel();
        previewCancel?.Cancel();
        makeCancel?.Cancel();
        Release();
    }

    /// <summary>Opens the screen for a photo file; the photo is read on a worker.</summary>
    public void Show(string photoPath)
    {
        // Drops the tasks, textures and preview of an earlier photo first; otherwise a late result
        // of that photo could be taken for this one.
        Close();
        path = photoPath;
        name = Path.GetFileNameWithoutExtension(photoPath);
        Root?.SetActive(true);
        if (Title is not null) Title.Value = $"New picture from \"{Path.GetFileName(photoPath)}\"";
        SetMessage("Reading the photo...");
        // Called with the present value to refresh the label and the buttons only. Ready makes the
        // first preview due once there are pixels.
        SetColors(options.Colors, schedule: false);
        if (DetailSlider is not null) DetailSlider.Value = (float)options.Detail;
        SetDetailLabel();
        ShowMyColors();
        SetCreatable(false);
        laidOutFor = default;
        readCancel = new CancellationTokenSource();
        var token = readCancel.Token;
        // Read on the main thread before the worker starts. The token can only keep the read from
        // starting: the decoding does not get it, so a read already under way runs to its end, and
        // its result is ignored once Close has cleared the field.
        int maxSide = options.MaxSide;
        // the final picture is made from the photo at the pipeline's size: scaled once here, not for every preview
        reading = WakingWhenDone(Task.Run(() => PhotoFilters.ScaleDown(PhotoDecoder.Decode(ReadBytes(photoPath), Path.GetFileName(photoPath)), maxSide), token));
    }

    /// <summary>The window may rest while a worker runs: its end wakes the loop, which then takes the result.</summary>
    public static Task<T> WakingWhenDone<T>(Task<T> task)
    {
        // Passing no token here lets the wake-up come after success, failure and cancelling alike.
        // It may run on the worker's thread, so Wake must not be made to depend on the main
        // thread. The caller gets the task itself, not the continuation, and so sees its result
        // and state.
        task.ContinueWith(_ => FrameActivity.Wake(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>
    /// File errors become InvalidDataException because Fail shows the message of that type to the
    /// user as it stands; any other type would give only the general text.
    /// </summary>
    private static byte[] ReadBytes(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{Path.GetFileName(file)}: cannot be read ({e.Message})", e);
        }
    }

    /// <summary>Leaves without making anything; whatever runs is cancelled.</summary>
    public void Close()
    {
        readCancel?.Cancel();
        previewCancel?.Cancel();
        makeCancel?.Cancel();
        // Cancelling is only a request, and a worker may still finish normally. With the fields
        // cleared, Update no longer sees such a task, so a closed screen stores and shows nothing.
        reading = null;
        previewRun = null;
        making = null;
        makeProgress = null;
        dueAt = -1f;
        Root?.SetActive(false);
        PickerRoot?.SetActive(false);
        MakingRoot?.SetActive(false);
        Release();
        photo = null;
        Shown = null;
    }

    /// <summary>The back key: the colour picker closes first, then the making stops, then the screen leaves.</summary>
    public void Back()
    {
        if (PickerRoot is { ActiveSelf: true }) PickerRoot.SetActive(false);
        else if (making is not null) CancelMaking();
        else Close();
    }

    public void SetColors(int colors) => SetColors(colors, schedule: true);

    /// <summary>
    /// Clamping comes before the comparison: one more at MAX_COLORS gives the same value, so no
    /// preview is started. Label and buttons are refreshed in either case, which is what Show
    /// relies on.
    /// </summary>
    private void SetColors(int colors, bool schedule)
    {
        int value = Math.Clamp(colors, PhotoImportOptions.MIN_COLORS, PhotoImportOptions.MAX_COLORS);
        bool changed = value != options.Colors;
        options.Colors = value;
        if (ColorsValue is not null) ColorsValue.Value = value.ToString(CultureInfo.InvariantCulture);
        if (FewerColors is not null) FewerColors.Interactable = value > PhotoImportOptions.MIN_COLORS;
        if (MoreColors is not null) MoreColors.Interactable = value < PhotoImportOptions.MAX_COLORS;
        if (schedule && changed) Schedule();
    }

    public void SetDetail(float detail)
    {
        // Rounded to two decimals, so 0.4567 is kept as 0.46. The label is chosen from the rounded
        // value, and a value on a limit belongs to the upper step: 0.45 reads "Detailed", not
        // "Medium regions".
        options.Detail = Math.Round(Math.Clamp(detail, 0f, 1f), 2);
        SetDetailLabel();
        Schedule();
    }

    private void SetDetailLabel()
    {
        if (DetailValue is null) return;
        DetailValue.Value = options.Detail switch
        {
            < 0.2 => "Large regions",
            < 0.45 => "Medium regions",
            < 0.75 => "Detailed",
            _ => "Fine",
        };
    }

    /// <summary>
    /// There can be no more own colours than colours in the picture; a colour beyond that is
    /// ignored without a message.
    /// </summary>
    public void AddMyColor(Color32 color)
    {
        if (options.MyColors.Count >= options.Colors) return;
        options.MyColors.Add(color);
        ShowMyColors();
        Schedule();
    }

    public void RemoveMyColor(int index)
    {
        if (index < 0 || index >= options.MyColors.Count) return;
        options.MyColors.RemoveAt(index);
        ShowMyColors();
        Schedule();
    }

    private void OpenPicker()
    {
        if (options.MyColors.Count >= options.Colors) return;
        PickerRoot?.SetActive(true);
        // Starts from the own colour added last, so that a similar one is quickly reached; the
        // fixed colour serves when there is none yet.
        var start = options.MyColors.Count > 0 ? (Color)options.MyColors[^1] : new Color(0.9f, 0.3f, 0.35f, 1f);
        // set after the picker's own first-frame colour
        Picker?.UpdateColorAsync(start);
    }

    private void AddPickedColor()
    {
        PickerRoot?.SetActive(false);
        if (Picker is not null) AddMyColor((Color32)Picker.Color);
    }

    // a run for older settings is of no use any more: it stops at once, not when the next one starts
    private void Schedule()
    {
        CancelPreviewRun();
        // before the photo is read the first preview comes anyway; a photo that cannot be read has none
        if (photo is null) return;
        // Each call moves the time on. Changes at 10.0 s and 10.1 s give one preview, due at 10.35
        // s.
        dueAt = GameTime.UnscaledTime + DEBOUNCE_SECONDS;
        // The window may be resting, and Update has to run for the due time to be noticed.
        FrameActivity.RequestFrame();
    }

    private void CancelPreviewRun()
    {
        // Only a run still at work is cancelled. The field is cleared either way, so a run that
        // has finished but was not yet taken by Update cannot show the older settings.
        if (previewRun is { IsCompleted: false }) previewCancel?.Cancel();
        previewRun = null;
    }

    /// <summary>Stores the preview's picture when it is of the settings shown, else makes it with a progress bar.</summary>
    public void Create()
    {
        if (photo is null || making is not null) return;
        // The preview holds the complete picture, so it can be stored without making it again.
        // That holds only when no change is waiting, no run is under way and it was made with
        // exactly these options.
        if (Shown is { } ready && dueAt < 0f && previewRun is null && ready.IsFor(options))
        {
            Store(ready.Picture);
            return;
        }
        // Takes back the waiting or running preview, so that Update neither starts nor applies one
        // while the picture is made. CancelMaking therefore has to schedule a new one if the shown
        // preview is out of date.
        dueAt = -1f;
        previewCancel?.Cancel();
        previewRun = null;
        makeCancel = new CancellationTokenSource();
        var token = makeCancel.Token;
        // The worker works on these locals, not on the fields: Close clears photo, and
        // CancelMaking clears makeProgress, while the worker may still be running.
        var run = PhotoPreview.Copy(options);
        var source = photo;
        var progress = makeProgress = new StageProgress();
        making = WakingWhenDone(Task.Run(() => PhotoImporter.Import(source, run, progress, token), token));
        MakingRoot?.SetActive(true);
        if (MakingProgress is not null) MakingProgress.FillAmount = 0f;
        if (MakingLabel is not null) MakingLabel.Value = PhotoImporter.StageAfter(0f) + "...";
    }

    /// <summary>Stops the final picture; nothing is written.</summary>
    public void CancelMaking()
    {
        makeCancel?.Cancel();
        making = null;
        makeProgress = null;
        MakingRoot?.SetActive(false);
        // the preview may be of older settings: it catches up
        if (Shown is null || !Shown.IsFor(options)) Schedule();
    }

    /// <summary>
    /// The order lets one frame do several steps: Ready sets dueAt to the current time, so the
    /// first preview starts in the frame that takes the photo. Each field is cleared before its
    /// result is handled, so a result is taken once.
    /// </summary>
    protected override void Update()
    {
        if (!IsShown) return;
        if (reading is { IsCompleted: true } read)
        {
            reading = null;
            if (read.IsCompletedSuccessfully) Ready(read.Result);
            else if (!read.IsCanceled) Fail(read.Exception?.GetBaseException());
        }
        if (dueAt >= 0f && photo is not null && GameTime.UnscaledTime >= dueAt) StartPreview();
        // A cancelled run is passed over in silence. An OperationCanceledException can also end a
        // task as failed, when it does not carry the task's own token, and so it is sorted out
        // separately before Fail.
        if (previewRun is { IsCompleted: true } done)
        {
            previewRun = null;
            if (done.IsCompletedSuccessfully) Apply(done.Result);
            else if (!done.IsCanceled && done.Exception?.GetBaseException() is { } e and not OperationCanceledException) Fail(e);
        }
        if (making is not null) UpdateMaking();
        if (Working is not null && Working.ActiveSelf != IsWorking) Working.SetActive(IsWorking);
    }

    protected override void LateUpdate()
    {
        if (!IsShown || Root!.Transform is not RectTransform root) return;
        var size = root.Rect.Size;
        if (size == laidOutFor) return;
        // Noted before LayOut, which leaves without doing anything when a part is missing; it is
        // then not tried again until the size changes or the field is reset.
        laidOutFor = size;
        LayOut(size);
    }

    /// <summary>
    /// Called from Update once the pause is over. dueAt is cleared first, or the next frame would
    /// start the same preview again.
    /// </summary>
    private void StartPreview()
    {
        dueAt = -1f;
        CancelPreviewRun();
        previewCancel = new CancellationTokenSource();
        var token = previewCancel.Token;
        var run = PhotoPreview.Copy(options);
        var source = photo!;
        previewRun = WakingWhenDone(Task.Run(() => PhotoPreview.Make(source, run, token), token));
    }

    private void Ready(PhotoPixels pixels)
    {
        photo = pixels;
        SetMessage("");
        var (w, h) = (pixels.Width, pixels.Height);
        photoTexture = new Texture2D(w, h) { Name = "Photo", FilterMode = FilterMode.Bilinear };
        // The pixel rows are turned over by BottomUp before they go into the texture.
        photoTexture.SetPixels32(PhotoPreview.BottomUp(pixels.Rgb, w, h));
        photoTexture.Apply();
        photoSprite = Sprite.Create(photoTexture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
        if (Photo is not null)
        {
            Photo.Sprite = photoSprite;
            Photo.PreserveAspect = true;
            Photo.Color = Color.White;
        }
        // FitPreview used 4:3 while there was no photo; the layout is done again with the real
        // proportions.
        laidOutFor = default;
        // Due at once, without the pause, as there is no series of changes to wait for.
        dueAt = GameTime.UnscaledTime;
    }

    /// <summary>
    /// Only the message of an InvalidDataException is meant for the user. Other errors are logged
    /// in full and shown as a general sentence, which also serves when there is no exception at
    /// all. Create stays off until a later preview arrives.
    /// </summary>
    private void Fail(Exception? e)
    {
        string text = e is InvalidDataException bad ? bad.Message : "This photo cannot be made into a picture.";
        if (e is not InvalidDataException && e is not null) DebugLog.LogException(e);
        else DebugLog.LogWarning($"PhotoCreateScreen: {text}");
        SetMessage(text);
        SetCreatable(false);
    }

    private void Apply(PhotoPreview preview)
    {
        Shown = preview;
        SetMessage("");
        // The texture is kept while the size stays the same and only its pixels are replaced. For
        // another size the sprite is destroyed before the texture it was made from, and the layout
        // is asked for again.
        if (previewTexture is null || previewTexture.Width != preview.Width || previewTexture.Height != preview.Height)
        {
            if (previewSprite is not null) DestroyImmediate(previewSprite);
            if (previewTexture is not null) DestroyImmediate(previewTexture);
            previewTexture = new Texture2D(preview.Width, preview.Height) { Name = "Photo Preview", FilterMode = FilterMode.Bilinear };
            previewSprite = Sprite.Create(previewTexture, new Rect(0, 0, preview.Width, preview.Height), new Vector2(0.5f, 0.5f));
            laidOutFor = default;
        }
        ShowPreviewPixels();
        if (Preview is not null)
        {
            Preview.Sprite = previewSprite;
            Preview.Color = Color.White;
        }
        ShowPalette(preview);
        SetCreatable(true);
        // If a layout is pending, LayOut places the numbers after fitting the preview; placing
        // them now would use the old height for their font size.
        if (!laidOutFor.Equals(default(Vector2))) PlaceNumbers();
    }

    /// <summary>
    /// Both sets of pixels come with the preview, so the toggle only swaps them and needs no new
    /// run. The numbers belong to the outlines and are hidden over the coloured picture.
    /// </summary>
    private void ShowPreviewPixels()
    {
        if (Shown is not { } preview || previewTexture is null) return;
        bool coloured = ColouredToggle?.IsOn == true;
        previewTexture.SetPixels32(coloured ? preview.Coloured : preview.Outlines);
        previewTexture.Apply();
        if (Numbers is not null) Numbers.SceneObject.SetActive(!coloured);
    }

    /// <summary>
    /// Shows palette entry 0 as number 1. The number's colour follows the swatch's weighted
    /// brightness: yellow (255, 255, 0) gives about 226, above 150, and gets dark text; pure blue
    /// gives about 29 and gets white.
    /// </summary>
    private void ShowPalette(PhotoPreview preview)
    {
        var palette = preview.Picture.Model.Palette;
        if (PaletteCaption is not null) PaletteCaption.Value = $"Palette: {palette.Count} colours, dark to light";
        if (PaletteRow is null || PaletteSwatchTemplate is null) return;
        while (swatches.Count < palette.Count) swatches.Add(Instantiate(PaletteSwatchTemplate, PaletteRow));
        for (int i = 0; i < swatches.Count; i++)
        {
            var s = swatches[i];
            s.SetActive(i < palette.Count);
            if (i >= palette.Count) continue;
            var c = palette[i];
            if (s.GetComponent<UiImage>() is { } image) image.Color = c;
            if (s.Transform.Find("Number")?.SceneObject.GetComponent<Text>() is { } number)
            {
                number.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
                // light swatches carry dark numbers
                number.Color = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 150 ? new Color(0.17f, 0.16f, 0.25f, 1f) : Color.White;
            }
        }
    }

    private void ShowMyColors()
    {
        // The whole row is built anew, because removing one colour shifts the index of those after
        // it, and the Remove buttons hold an index.
        foreach (var m in mine) Destroy(m);
        mine.Clear();
        if (MyColorsRow is not null && MyColorTemplate is not null)
        {
            for (int i = 0; i < options.MyColors.Count; i++)
            {
                var item = Instantiate(MyColorTemplate, MyColorsRow);
                item.Name = "My Colour " + (i + 1).ToString(CultureInfo.InvariantCulture);
                item.SetActive(true);
                if (item.GetComponent<UiImage>() is { } image) image.Color = options.MyColors[i];
                // A copy for each turn of the loop. The handlers would otherwise share i and, when
                // clicked, find its final value, which is past the end of the list.
                int index = i;
                if (item.Transform.Find("Remove")?.SceneObject.GetComponent<Button>() is { } remove) remove.OnClick.AddListener(() => RemoveMyColor(index));
                mine.Add(item);
            }
        }
        // the "+" stays last in the row
        AddColor?.Transform.SetAsLastSibling();
        // The button goes when the own colours reach the colour count or 8, whichever is less:
        // with a count of 6 at the sixth, with a higher count than 8 at the eighth.
        if (AddColor is not null) AddColor.SceneObject.SetActive(options.MyColors.Count < Math.Min(options.Colors, 8));
    }

    private void UpdateMaking()
    {
        var task = making!;
        if (MakingProgress is not null) MakingProgress.FillAmount = makeProgress?.Value ?? 0f;
        if (MakingLabel is not null && makeProgress is not null) MakingLabel.Value = $"{PhotoImporter.StageAfter(makeProgress.Value)}... {makeProgress.Value * 100:0} %";
        if (!task.IsCompleted) return;
        // Cleared before the result is handled, so that after a failure Create accepts a new
        // attempt. A failed or cancelled run returns before Store and writes nothing.
        making = null;
        makeProgress = null;
        MakingRoot?.SetActive(false);
        if (task.IsCanceled) return;
        if (!task.IsCompletedSuccessfully)
        {
            Fail(task.Exception?.GetBaseException());
            return;
        }
        Store(task.Result);
    }

    /// <summary>
    /// Reached from Create with the preview's picture or from UpdateMaking with one just made. When
    /// writing fails, the screen stays open with the reason, and the photo and settings are kept
    /// for another try.
    /// </summary>
    private void Store(PhotoPicture picture)
    {
        Artwork artwork;
        try
        {
            artwork = ArtworkStore.Add(picture, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError($"PhotoCreateScreen: \"{name}\" cannot be stored ({e.Message})");
            SetMessage($"The picture cannot be stored: {e.Message}");
            return;
        }
        LastCreated = artwork;
        Toast.Show($"\"{artwork.name}\" is in My Artworks", group: "photo-import"); // the newest artwork's word replaces the one before
        // Closes before the gallery is refreshed and the page opened. What follows uses only the
        // artwork returned by the store, as Close drops the photo and the preview.
        Close();
        if (FindObjectOfType<GridBuilder>() is { } grid && Library.Books.Find(Book.CompareByAlias(Book.SPECIAL_ALIAS_MY_IMAGES)) is { } book)
        {
            FindObjectOfType<GalleryHeaderBuilder>()?.Fill();
            grid.UpdatePages(book);
        }
        if (Library.Pages.Get(artwork.id) is { } page)
        {
            MenuFlow.SelectedPageId = (int)page.ID;
            MenuFlow.OnPageSelected(page);
        }
    }

    private void SetCreatable(bool on)
    {
        if (CreateButton is not null) CreateButton.Interactable = on;
    }

    /// <summary>
    /// Also used for the reading notice and for storing errors. An empty text hides the label, so
    /// it does not lie over the preview.
    /// </summary>
    private void SetMessage(string text)
    {
        if (PreviewMessage is null) return;
        PreviewMessage.Value = text;
        PreviewMessage.SceneObject.SetActive(text.Length > 0);
    }

    // Wide windows: the preview on the left, the photo and the controls in a column on the right. Narrow ones:
    // the preview on top, the two halves of the controls side by side below it.
    private void LayOut(Vector2 size)
    {
        if (PreviewArea is null || SideA is null || SideB is null) return;
        float a = heightA, b = heightB;
        bool wide = size.X >= WIDE_FROM;
        if (wide)
        {
            // At 1280 x 800 the preview area starts at (24, 88) and is 828 x 688. It ends at x =
            // 852, and the column starts at 876, one margin further on.
            Place(PreviewArea, new Vector2(MARGIN, HEADER_HEIGHT + MARGIN), new Vector2(size.X - SIDE_WIDTH - 3 * MARGIN, size.Y - HEADER_HEIGHT - 2 * MARGIN));
            Place(SideA, new Vector2(size.X - SIDE_WIDTH - MARGIN, HEADER_HEIGHT + MARGIN), new Vector2(SIDE_WIDTH, a));
            Place(SideB, new Vector2(size.X - SIDE_WIDTH - MARGIN, HEADER_HEIGHT + 2 * MARGIN + a), new Vector2(SIDE_WIDTH, b));
        }
        else
        {
            // Both halves get the larger height, so they line up. At 800 x 1000 with heights 300
            // and 260, each is 364 wide and starts at y = 676; the preview area is 564 high and
            // ends at 652, one margin above.
            float below = Math.Max(a, b);
            a = b = below;
            float half = (size.X - 3 * MARGIN) / 2;
            Place(PreviewArea, new Vector2(MARGIN, HEADER_HEIGHT + MARGIN), new Vector2(size.X - 2 * MARGIN, size.Y - HEADER_HEIGHT - below - 3 * MARGIN));
            Place(SideA, new Vector2(MARGIN, size.Y - below - MARGIN), new Vector2(half, a));
            Place(SideB, new Vector2(2 * MARGIN + half, size.Y - below - MARGIN), new Vector2(half, b));
        }
        FitPreview();
        PlaceNumbers();
    }

    // top-left corner and size, in UI units from the screen's top left
    private static void Place(RectTransform rt, Vector2 topLeft, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(Math.Max(0, size.X), Math.Max(0, size.Y));
        // The offset from the top-left anchor counts upwards, so the distance from the top is
        // negated: 88 down becomes -88. Negative sizes, as a very small window would give, were
        // cut to 0 above.
        rt.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
    }

    // the preview keeps the photo's proportions, so that the numbers can sit in its own rectangle
    private void FitPreview()
    {
        if (PreviewArea is null || Preview?.Transform is not RectTransform rt) return;
        // Leaves 16 units free on each side. An area of 828 x 688 gives 796 x 656; a 3:2 photo is
        // then limited by the width and becomes 796 x about 531.
        var area = PreviewArea.SizeDelta - new Vector2(32, 32);
        float aspect = photo is null ? 4f / 3f : (float)photo.Width / photo.Height;
        float w = Math.Min(area.X, area.Y * aspect);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(Math.Max(1, w), Math.Max(1, w / aspect));
    }

    /// <summary>
    /// Must run after FitPreview, since the font size depends on the preview's height. The
    /// positions are anchors, fractions of the Numbers rectangle, and the room is a fraction of the
    /// height.
    /// </summary>
    private void PlaceNumbers()
    {
        if (Numbers is null || NumberTemplate is null || Preview?.Transform is not RectTransform rt) return;
        var numbers = Shown?.Numbers ?? [];
        float height = rt.SizeDelta.Y;
        int used = 0;
        foreach (var (at, number, room) in numbers)
        {
            // a number fits about the width of its region's clearance circle
            int fontSize = (int)MathF.Min(18f, room * height * 1.3f);
            // Too small to read, so the number is left out: at height 531 a room of 0.01 gives
            // size 6 and is skipped, while 0.02 gives 13. A larger window can bring it back.
            if (fontSize < 7) continue;
            if (used == numberPool.Count) numberPool.Add(Instantiate(NumberTemplate, Numbers));
            var item = numberPool[used++];
            item.SetActive(true);
            var label = (RectTransform)item.Transform;
            label.AnchorMin = label.AnchorMax = at;
            label.AnchoredPosition = Vector2.Zero;
            if (item.GetComponent<Text>() is { } text)
            {
                text.Value = number.ToString(CultureInfo.InvariantCulture);
                text.FontSize = fontSize;
            }
        }
        for (int i = used; i < numberPool.Count; i++) numberPool[i].SetActive(false);
    }

    private void Release()
    {
        // When the scene is torn down the images may be gone before this component, hence the
        // test. The sprites are taken off the images before they are destroyed.
        if (Photo is not null && IsAlive(Photo)) Photo.Sprite = null;
        if (Preview is not null && IsAlive(Preview)) Preview.Sprite = null;
        foreach (var o in new EngineObject?[] { photoSprite, photoTexture, previewSprite, previewTexture })
            if (o is not null) DestroyImmediate(o);
        photoSprite = previewSprite = null;
        photoTexture = previewTexture = null;
        foreach (var n in numberPool) n.SetActive(false);
        foreach (var s in swatches) s.SetActive(false);
        if (PaletteCaption is not null) PaletteCaption.Value = "";
        // Keeps the images invisible while they have no sprite; Ready and Apply set them back to
        // white.
        if (Preview is not null && IsAlive(Preview)) Preview.Color = Color.Clear;
        if (Photo is not null && IsAlive(Photo)) Photo.Color = Color.Clear;
    }

    /// <summary>The pipeline's latest reported share of the work, read by the main thread each frame.</summary>
    private sealed class StageProgress : IProgress<float>
    {
        /// <summary>
        /// Written by the worker and read by the main thread without a lock; volatile makes the
        /// newest value visible there. Steps in between may be missed, which does no harm to a
        /// progress bar.
        /// </summary>
        private volatile float value;

        public float Value => value;

        public void Report(float fraction)
        {
            value = fraction;
            FrameActivity.Wake();
        }
    }
}
