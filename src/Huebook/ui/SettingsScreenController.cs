/*
 * Builds the settings screen from a template on the first toggle, then flips that same object
 * between active and inactive. Awake publishes the controller in a static reference, through which
 * the settings button calls Toggle. The screen's close event leads back into Toggle, so closing it
 * there hides it too.
 */
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.UI;

/// <summary>Opens and closes the settings screen; made once, then only hidden and shown.</summary>
public sealed class SettingsScreenController : Component
{
    public SceneObject? SettingsWindowTemplate;
    public Transform? SettingsViewContainer;

    private SettingsScreenBehaviour? settingsScreen;
    private UIEventGeneric? toggleHandler;
    private static SettingsScreenController? activeController;

    static SettingsScreenController()
    {
        EngineLifecycle.RuntimeReset += () => activeController = null;
    }

    public static SettingsScreenController? ActiveController =>
        activeController is not null && !activeController.IsDestroyed ? activeController : null;

    public SettingsScreenBehaviour? SettingsScreen => settingsScreen;

    protected override void Awake()
    {
        activeController = this;
    }

    public void Toggle()
    {
        // A destroyed screen fails this test, so the next call builds a new one.
        if (settingsScreen is not null && !settingsScreen.IsDestroyed)
        {
            var obj = settingsScreen.SceneObject;
            obj.SetActive(!obj.ActiveSelf);
            return;
        }
        if (SettingsWindowTemplate is null) return;
        var created = EngineObject.Instantiate(SettingsWindowTemplate, SettingsViewContainer ?? Transform);
        settingsScreen = created.GetComponent<SettingsScreenBehaviour>();
        if (settingsScreen is null)
        {
            DebugLog.LogError($"SettingsScreenController.Toggle: the template {SettingsWindowTemplate.Name} has no settings screen.");
            EngineObject.Destroy(created);
            return;
        }
        // Stays null until a screen was built, which tells OnDestroy whether there is a
        // subscription to remove.
        toggleHandler ??= Toggle;
        settingsScreen.PopupClosed += toggleHandler;
    }

    protected override void OnDestroy()
    {
        if (settingsScreen is not null && toggleHandler is not null) settingsScreen.PopupClosed -= toggleHandler;
        // A later controller may have taken the static place in its Awake; its entry must survive.
        if (ReferenceEquals(activeController, this)) activeController = null;
    }
}
