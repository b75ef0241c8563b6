using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.UI;

/// <summary>The page tile of the gallery: preview, new-picture badge, completion mark and error state.</summary>
public sealed class UIPageItem : AbstractUIPageItem
{
    public SceneObject? NewItemIcon;
    public SceneObject[] CompletionSignComponents = [];
    public SceneObject[] ErrorMessageComponents = [];

    // Parts few tiles show may come from templates instead: they are made the first time a tile shows them,
    // so that a grid of a thousand tiles is quick to build.
    public SceneObject? NewItemIconTemplate;
    public SceneObject? CompletionSignTemplate;
    public SceneObject? ErrorMessageTemplate;

    /// <summary>Replays a finished picture's colouring; made from its template the first time a finished page shows.</summary>
    public SceneObject? ReplayButtonTemplate;
    public Engine.UI.Button? ReplayButton;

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
        SetButtonActive(Page is not null);
    }

    private void OnReplayClick()
    {
        if (Page is not null) Replay.ReplayOverlay.Current?.Show(Page);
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
        EnsurePart(ref ErrorMessageComponents, ErrorMessageTemplate);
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
