using System.Globalization;
using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.UI;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Coloring;

/// <summary>The page the coloring scene opened, and the bookkeeping of its "In Progress" and "Completed" books.</summary>
public static class SelectedPage
{
    /// <summary>The page of <see cref="GameManager.SelectedPageId"/>, or null.</summary>
    public static Page? Get()
    {
        int id = GameManager.Instance?.SelectedPageId ?? -1;
        return id < 0 ? null : Library.Pages.Get((uint)id);
    }

    /// <summary>Marks the page completed or not, moves it between the two books and writes pages and books.</summary>
    public static void SetCompleted(Page page, bool completed)
    {
        page.Completed = completed;
        var books = Library.Books;
        if (completed)
        {
            books.Completed?.AddPage(page);
            books.InProgress?.RemovePage(page);
        }
        else
        {
            books.InProgress?.AddPage(page);
            books.Completed?.RemovePage(page);
        }
        try
        {
            // The books change with the flag; writing only the pages would leave them behind after a crash.
            Library.Save(ContentLibrary.Shelf.Pages | ContentLibrary.Shelf.Books);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }
}

/// <summary>Back to the gallery, reporting how long the picture was worked on (time paused does not count).</summary>
public class ButtonBackBehaviour : AbstractButtonBehaviour
{
    protected readonly GameStopwatch sw = new();

    public long ElapsedMilliseconds => sw.ElapsedMilliseconds;

    protected override void Awake()
    {
        base.Awake();
        sw.Start();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) sw.Stop();
        else sw.Start();
    }

    public override void OnButtonClick()
    {
        sw.Stop();
        var manager = GameManager.Instance;
        string picId = (manager?.SelectedPageId ?? -1).ToString(CultureInfo.InvariantCulture);
        long seconds = (long)Math.Round(sw.ElapsedMilliseconds / 1000.0, MidpointRounding.ToEven);
        CustomEventReporter.EventLevelEnd(picId, seconds, manager?.LastPageItemIndex ?? 0);
        SFXManager.Instance?.OnPressCategoryItem();
        GameManager.GoToMenuScene();
    }
}

/// <summary>Starts the picture over: every colour cleared, the page back in progress, the scene reloaded.</summary>
public class ButtonRestartBehaviour : AbstractButtonBehaviour
{
    public override void OnButtonClick()
    {
        SFXManager.Instance?.OnPressCategoryItem();
        var page = SelectedPage.Get();
        if (page is not null && !page.Equals(ImageStateManager.State.ParentPage))
        {
            // Pressed before this picture's progress was opened: the state in memory belongs to another page,
            // and resetting it would wipe that picture instead of this one.
            try
            {
                ImageStateManager.CreateOrLoad(page);
            }
            catch (IOException e)
            {
                DebugLog.LogError($"ButtonRestartBehaviour: {e.Message}; the picture is not restarted.");
                return;
            }
        }
        ImageStateManager.Reset();
        if (page is not null) SelectedPage.SetCompleted(page, false);
        GameManager.StartGameScene(false);
    }
}

/// <summary>Saves the picture into the device gallery and says so.</summary>
public class ButtonSaveBehaviour : AbstractButtonBehaviour
{
    public const string SAVED_MESSAGE = "Image saved to Gallery!";
    public const int SAVE_SIZE = 2048;

    protected override void Awake()
    {
        base.Awake();
        if (ApplicationSettingsProvider.IsRunningOnIOS) SceneObject.SetActive(false);
    }

    public override void OnButtonClick()
    {
        string saved = ImageCaptureMaster.SaveImageToDeviceGallery(SAVE_SIZE);
        if (!string.IsNullOrEmpty(saved)) NativeDevice.ShowToast(SAVED_MESSAGE, Gravity.TOP | Gravity.CENTER_HORIZONTAL, ToastLength.LONG);
    }
}

/// <summary>Hands the picture to the share sheet.</summary>
public class ButtonShareBehaviour : AbstractButtonBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        if (ApplicationSettingsProvider.IsRunningOnIOS) SceneObject.SetActive(false);
    }

    public override void OnButtonClick() => ImageCaptureMaster.ShareImage();
}

/// <summary>Undoes the last colour change of the free mode; usable only while there is one to undo.</summary>
public class ButtonUndoBehaviour : AbstractButtonBehaviour
{
    public AbstractImage? Image;
    public UiImage? ButtonIcon;
    public ColorSchemeCode ColorEnabled = ColorSchemeCode.ACCENT_DARK;
    public ColorSchemeCode ColorDisabled = ColorSchemeCode.ACCENT_LIGHT;

    protected bool cachedState;

    private static bool CanUndo => ColoringServices.History?.CanUndo ?? false;

    protected override void Start()
    {
        // The opposite of the truth, so the first frame sets the look.
        cachedState = !CanUndo;
    }

    protected override void Update()
    {
        bool canUndo = CanUndo;
        if (canUndo == cachedState) return;
        cachedState = canUndo;
        if (Btn is not null) Btn.Interactable = canUndo;
        if (ButtonIcon is not null && SkinProvider.TryGetColor(canUndo ? ColorEnabled : ColorDisabled, out var color)) ButtonIcon.Color = color;
    }

    public override void OnButtonClick()
    {
        SFXManager.Instance?.OnPressCategoryItem();
        Image?.Undo();
    }
}

/// <summary>
/// Shows one panel of several at a time (each a canvas with a layout element), the next on every click; every
/// click also switches the sticker tool, which goes with the sticker panel.
/// </summary>
public class ButtonSwitchCanvasBehaviour : AbstractButtonBehaviour
{
    public List<SceneObject> SwitchableElements = new();

    protected readonly List<Canvas> canvases = new();
    protected readonly List<LayoutElement> layoutElements = new();
    protected int activeCanvas = -1;

    public int ActiveCanvas => activeCanvas;

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<ButtonStickerToolBehaviour>() is null) SceneObject.AddComponent<ButtonStickerToolBehaviour>();
        canvases.Clear();
        layoutElements.Clear();
        foreach (var element in SwitchableElements)
        {
            if (element is null || !IsAlive(element)) continue;
            var canvas = element.GetComponent<Canvas>();
            var layout = element.GetComponent<LayoutElement>();
            if (canvas is null || layout is null) continue;
            canvases.Add(canvas);
            layoutElements.Add(layout);
        }
        activeCanvas = canvases.Count - 1;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].Enabled) continue;
            activeCanvas = i;
            break;
        }
        ApplyVisibility();
    }

    public override void OnButtonClick()
    {
        activeCanvas++;
        if (activeCanvas >= SwitchableElements.Count) activeCanvas = SwitchableElements.Count > 0 ? 0 : -1;
        ApplyVisibility();
    }

    protected void ApplyVisibility()
    {
        if (activeCanvas == -1) return;
        for (int i = 0; i < canvases.Count; i++)
        {
            bool on = i == activeCanvas;
            canvases[i].Enabled = on;
            layoutElements[i].Enabled = on;
        }
    }
}

/// <summary>Completes the picture at once (for trying out the end of a picture).</summary>
public class ButtonCompleteImageBehaviour : AbstractButtonBehaviour
{
    public AbstractImage? ImageToComplete;

    public override void OnButtonClick() => ImageToComplete?.OnImageCompleted();
}
