using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// Asks for a store rating on menu starts after every <see cref="ImagesRequiredToShow"/> started pictures,
/// once the coloring scene was opened in this process, until the user says OK or "do not show again".
/// </summary>
public sealed class RateUsController : Component
{
    public SceneObject? RateUsDialogTemplate;
    public int ImagesRequiredToShow = 5;

    private CanvasGroup? self;
    private RateUsBehaviour? dialog;

    public RateUsBehaviour? Dialog => dialog;

    public bool Shown => self is { Alpha: > 0f };

    protected override void Awake()
    {
        self = GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        if (ShouldShow()) Show();
        else Hide();
    }

    public bool ShouldShow()
    {
        int required = ImagesRequiredToShow;
        if (required < 1)
        {
            DebugLog.LogWarning($"RateUsController: ImagesRequiredToShow is {required}; 1 is used.");
            required = 1;
        }
        var properties = GameFeature.UserProperties;
        int played = properties.TotalImagesPlayed;
        return ApplicationSettingsProvider.Current.RateUsEnabled
            && !properties.DoNotShowRateUsDialog
            && played >= required && played % required == 0
            && MenuFlow.ColoringSceneWasOpenedAtLeastOnce;
    }

    public void Show()
    {
        PopupCanvasGroups.SetShown(self, true);
        if (RateUsDialogTemplate is null) return;
        var created = EngineObject.Instantiate(RateUsDialogTemplate, Transform);
        dialog = created.GetComponent<RateUsBehaviour>();
        if (dialog is null) return;
        dialog.OnRateUsAccepted += Hide;
        dialog.OnRateUsRejected += Hide;
    }

    public void Hide() => PopupCanvasGroups.SetShown(self, false);
}
