using Huebook.Content;
using Huebook.Device;
using Huebook.Engine;

namespace Huebook.UI;

/// <summary>The page tile of the gallery: preview, new-picture badge, completion mark and error state.</summary>
public sealed class UIPageItem : AbstractUIPageItem
{
    public SceneObject? NewItemIcon;
    public SceneObject[] CompletionSignComponents = [];
    public SceneObject[] ErrorMessageComponents = [];

    public override void Init(Page? newPage)
    {
        using var sample = PerformanceLogger.Instance.Sample("UIPageItem.Init");
        base.Init(newPage);
        if (PageCover is not null) PageCover.Enabled = false;
        SetObjectActive(NewItemIcon, newPage is not null && newPage.IsNewPicture);
        UpdateState();
    }

    public override void UpdateState()
    {
        using var sample = PerformanceLogger.Instance.Sample("UIPageItem.UpdateState");
        SetAll(ErrorMessageComponents, false);
        SetAll(CompletionSignComponents, Page is not null && Page.Completed);
        SetButtonActive(Page is not null);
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
        SetAll(ErrorMessageComponents, true);
    }

    private static void SetAll(SceneObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++) SetObjectActive(objects[i], active);
    }
}
