using Huebook.Engine.Core;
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

    /// <summary>Whether any popup is open over the screen.</summary>
    public static bool AnyOpen()
    {
        foreach (var window in EngineObject.FindObjectsOfType<AbstractPopupWindow>())
        {
            if (!window.IsDestroyed && window.SceneObject.ActiveInHierarchy) return true;
        }
        return false;
    }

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
