using System.Globalization;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.Web;

namespace Huebook.UI;

/// <summary>The page tile of the gallery: preview, title, progress, new-picture badge, completion mark and error state.</summary>
public sealed class UIPageItem : AbstractUIPageItem
{
    public SceneObject? NewItemIcon;
    public SceneObject? NeedsConnectionMark;
    public SceneObject[] CompletionSignComponents = [];
    public SceneObject[] ErrorMessageComponents = [];

    // Parts few tiles show may come from templates instead: they are made the first time a tile shows them,
    // so that a grid of a thousand tiles is quick to build.
    public SceneObject? NewItemIconTemplate;
    public SceneObject? NeedsConnectionTemplate;
    public SceneObject? CompletionSignTemplate;
    public SceneObject? ErrorMessageTemplate;

    public Text? TitleText;
    public Text? ProgressText;
    /// <summary>Replays a finished picture's colouring; made from its template the first time a finished page shows.</summary>
    public SceneObject? ReplayButtonTemplate;
    public Engine.UI.Button? ReplayButton;
    /// <summary>Deletes the user's own artwork after asking; made from its template on the first artwork a tile shows.</summary>
    public SceneObject? DeleteButtonTemplate;
    public Engine.UI.Button? DeleteButton;
    /// <summary>Renames the user's own artwork in a small dialog; made from its template like the delete button.</summary>
    public SceneObject? RenameButtonTemplate;
    public Engine.UI.Button? RenameButton;

    public override void Init(Page? newPage)
    {
        using var sample = PerformanceLogger.Instance.Sample("UIPageItem.Init");
        base.Init(newPage);
        if (PageCover is not null) PageCover.Enabled = false;
        bool isNew = newPage is not null && newPage.IsNewPicture;
        if (isNew && NewItemIcon is null) NewItemIcon = MakePart(NewItemIconTemplate);
        SetObjectActive(NewItemIcon, isNew);
        UpdateState();
    }

    public override void UpdateState()
    {
        using var sample = PerformanceLogger.Instance.Sample("UIPageItem.UpdateState");
        SetAll(ErrorMessageComponents, false);
        bool completed = Page is not null && Page.Completed;
        if (completed) EnsurePart(ref CompletionSignComponents, CompletionSignTemplate);
        SetAll(CompletionSignComponents, completed);
        if (completed && ReplayButton is null && MakePart(ReplayButtonTemplate) is { } part && part.GetComponent<Engine.UI.Button>() is { } replay)
        {
            ReplayButton = replay;
            replay.OnClick.AddListener(OnReplayClick);
        }
        if (ReplayButton is not null) SetObjectActive(ReplayButton.SceneObject, completed);
        bool artwork = Page is not null && Page.ID >= Artworks.ArtworkStore.FIRST_ID;
        if (artwork && DeleteButton is null && MakePart(DeleteButtonTemplate) is { } bin && bin.GetComponent<Engine.UI.Button>() is { } delete)
        {
            DeleteButton = delete;
            delete.OnClick.AddListener(OnDeleteClick);
        }
        if (DeleteButton is not null) SetObjectActive(DeleteButton.SceneObject, artwork);
        if (artwork && RenameButton is null && MakePart(RenameButtonTemplate) is { } pen && pen.GetComponent<Engine.UI.Button>() is { } rename)
        {
            RenameButton = rename;
            rename.OnClick.AddListener(OnRenameClick);
        }
        if (RenameButton is not null) SetObjectActive(RenameButton.SceneObject, artwork);
        bool needsConnection = Page is not null && NeedsConnection(Page);
        if (needsConnection && NeedsConnectionMark is null) NeedsConnectionMark = MakePart(NeedsConnectionTemplate);
        SetObjectActive(NeedsConnectionMark, needsConnection);
        SetButtonActive(Page is not null);
        // an artwork shows the name its maker gave it, not its fixed alias
        if (TitleText is not null) TitleText.Value = Page is null ? "" : ShownTitle(Page);
        if (ProgressText is not null) ProgressText.Value = ProgressOf(Page);
    }

    /// <summary>Offline, a server picture whose bundle was never downloaded cannot be opened; built-in and own pictures always can.</summary>
    public static bool NeedsConnection(Page page)
    {
        if (!ApplicationLoader.Offline) return false;
        string? bundle = page.Location.BundleName;
        if (string.IsNullOrEmpty(bundle) || ResourceLocation.IsBuiltinBundle(bundle) || ResourceLocation.IsUserBundle(bundle)) return false;
        // Without a server address the bundle has no address to be kept under.
        if (string.IsNullOrEmpty(ApplicationLoader.Updates.ServerContentUrl)) return true;
        string? url = BundlePathResolver.AsCommonContent(bundle);
        return url is null || !AssetBundleCache.Contains(url, 0);
    }

    /// <summary>The title a card shows: an artwork's own name, else the words of the alias.</summary>
    public static string ShownTitle(Page page) => Artworks.ArtworkStore.NameOf(page) ?? TitleOf(page);

    /// <summary>The words of the page's alias, the first capitalised: "animals-big-cats" is "Animals big cats".</summary>
    public static string TitleOf(Page page)
    {
        string words = string.Join(' ', page.Alias.Split(['-', '_', ' '], StringSplitOptions.RemoveEmptyEntries));
        return words.Length == 0 ? "" : char.ToUpper(words[0], CultureInfo.InvariantCulture) + words[1..];
    }

    /// <summary>"100 %" for a finished picture, the last saved share for a started one, nothing for the rest.</summary>
    public static string ProgressOf(Page? page)
    {
        if (page is null) return "";
        if (page.Completed) return "100 %";
        int percent = page.HasSavedState ? PageProgress.Get(page) : -1;
        return percent >= 0 ? percent.ToString(CultureInfo.InvariantCulture) + " %" : "";
    }

    private void OnReplayClick()
    {
        if (Page is not null) Replay.ReplayOverlay.Current?.Show(Page);
    }

    private void OnDeleteClick()
    {
        if (Page is not null) Artworks.ArtworkDeleteDialog.Current?.Ask(Page);
    }

    private void OnRenameClick()
    {
        if (Page is not null) Artworks.ArtworkRenameDialog.Current?.Ask(Page);
    }

    public override void OnPageSelected()
    {
        MenuFlow.SelectedPageId = (int)ID;
    }

    public override void StartGame() => MenuFlow.OnPageSelected(Page);

    public override void OnPreviewTextureLoad(bool success)
    {
        SetObjectActive(LoadingSprite, false);
        if (success) SetObjectActive(NoPictureText, false);
    }

    /// <summary>Shown while the preview could not be had; the next time the tile comes into view it tries again.</summary>
    public bool ShowsError => ErrorMessageComponents.Length > 0 && ErrorMessageComponents[0] is { } first && first.ActiveSelf;

    protected override void OnPreviewRequested() => SetAll(ErrorMessageComponents, false);

    protected override void OnPreviewReleased() => SetAll(ErrorMessageComponents, false);

    protected override void OnPreviewFailed()
    {
        SetObjectActive(LoadingSprite, false);
        if (ErrorMessageComponents.Length == 0)
        {
            EnsurePart(ref ErrorMessageComponents, ErrorMessageTemplate);
            // Made last, it lay over the badges and buttons made before it ("Needs a connection" among them): it
            // goes where the picture would, just over the cover.
            if (ErrorMessageComponents.Length > 0 && PageCover is not null)
                ErrorMessageComponents[0].Transform.SetSiblingIndex(PageCover.Transform.GetSiblingIndex() + 1);
        }
        SetAll(ErrorMessageComponents, true);
    }

    private void EnsurePart(ref SceneObject[] components, SceneObject? template)
    {
        if (components.Length > 0 || MakePart(template) is not { } part) return;
        components = [part];
    }

    private SceneObject? MakePart(SceneObject? template) =>
        template is null || template.IsDestroyed ? null : EngineObject.Instantiate(template, Transform);

    private static void SetAll(SceneObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++) SetObjectActive(objects[i], active);
    }
}
