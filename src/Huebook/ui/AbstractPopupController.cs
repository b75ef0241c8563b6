/*
 * Toggles a single popup window and keeps track of the latest controller of each type. T is the
 * deriving class itself, so each such class has its own static activeController. Toggle also
 * handles the window's PopupClosed event, so closing the window hides it by the same path.
 */
using Huebook.Engine.Core;

namespace Huebook.UI;

/// <summary>
/// Opens and closes one popup window: the window is created from <see cref="PopupTemplate"/> under
/// <see cref="PopupContainer"/> on the first toggle and reused afterwards.
/// </summary>
public abstract class AbstractPopupController<T> : Component where T : AbstractPopupController<T>
{
    public SceneObject? PopupTemplate;
    public Transform? PopupContainer;
    public AbstractPopupWindow? PopupWindow;

    private static T? activeController;

    static AbstractPopupController()
    {
        EngineLifecycle.RuntimeReset += () => activeController = null;
    }

    public static T? ActiveController => activeController is not null && !activeController.IsDestroyed ? activeController : null;

    private UIEventGeneric? toggleHandler;

    protected override void Awake()
    {
        // The controller that wakes last becomes the active one.
        activeController = (T)this;
    }

    public virtual void Toggle()
    {
        // A destroyed window counts as none, so it is created again from the template.
        if (PopupWindow is not null && !PopupWindow.IsDestroyed)
        {
            var obj = PopupWindow.SceneObject;
            obj.SetActive(!obj.ActiveSelf);
            // Just hidden, so OnPopupOpen must not run.
            if (!obj.ActiveSelf) return;
        }
        else
        {
            if (PopupTemplate is null)
            {
                Huebook.Device.DebugLog.LogError($"{GetType().Name}.Toggle: no popup template is set.");
                return;
            }
            var created = EngineObject.Instantiate(PopupTemplate, PopupContainer ?? Transform);
            // A template kept hidden in the scene still opens shown.
            created.SetActive(true);
            PopupWindow = created.GetComponent<AbstractPopupWindow>() ?? created.GetComponentInChildren<AbstractPopupWindow>();
            if (PopupWindow is null)
            {
                Huebook.Device.DebugLog.LogError($"{GetType().Name}.Toggle: the template {PopupTemplate.Name} has no popup window.");
                EngineObject.Destroy(created);
                return;
            }
            // The delegate is kept so that OnDestroy can remove the same one.
            toggleHandler ??= Toggle;
            PopupWindow.PopupClosed += toggleHandler;
        }
        PopupWindow.OnPopupOpen();
    }

    protected override void OnDestroy()
    {
        if (PopupWindow is not null && toggleHandler is not null) PopupWindow.PopupClosed -= toggleHandler;
        // If another controller woke later, its registration stays.
        if (ReferenceEquals(activeController, this)) activeController = null;
    }
}
