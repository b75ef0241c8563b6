using Huebook.Engine;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>A small window with a close button; made once from a template, then only hidden and shown.</summary>
public abstract class AbstractPopupWindow : Component
{
    public Button? CloseButton;

    private UIEventGeneric popupClosed = EventHelper.Empty<UIEventGeneric>();

    public event UIEventGeneric PopupClosed
    {
        add => EventHelper.Subscribe(ref popupClosed, value);
        remove => EventHelper.Unsubscribe(ref popupClosed, value);
    }

    protected override void Awake()
    {
        CloseButton?.OnClick.AddListener(OnPopupClosed);
    }

    public virtual void OnPopupOpen()
    {
    }

    public virtual void OnPopupClosed() => popupClosed();

    /// <summary>
    /// Closes the latest popup window that is shown, as its close button would; false when none is shown. The
    /// back key closes an open window before it does anything else.
    /// </summary>
    public static bool CloseTopmost()
    {
        var windows = EngineObject.FindObjectsOfType<AbstractPopupWindow>();
        for (int i = windows.Count - 1; i >= 0; i--)
        {
            var window = windows[i];
            if (window.IsDestroyed || !window.SceneObject.ActiveInHierarchy) continue;
            window.OnPopupClosed();
            return true;
        }
        return false;
    }
}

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
        activeController = (T)this;
    }

    public virtual void Toggle()
    {
        if (PopupWindow is not null && !PopupWindow.IsDestroyed)
        {
            var obj = PopupWindow.SceneObject;
            obj.SetActive(!obj.ActiveSelf);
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
            toggleHandler ??= Toggle;
            PopupWindow.PopupClosed += toggleHandler;
        }
        PopupWindow.OnPopupOpen();
    }

    protected override void OnDestroy()
    {
        if (PopupWindow is not null && toggleHandler is not null) PopupWindow.PopupClosed -= toggleHandler;
        if (ReferenceEquals(activeController, this)) activeController = null;
    }
}
