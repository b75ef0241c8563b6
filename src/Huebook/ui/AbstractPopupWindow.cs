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

    // Asked every frame (the banner's shade, shortcuts): searching a scene of tens of thousands of objects each time
    // costs more than the rest of the frame, so windows say when they are shown and hidden. Main thread only.
    private static readonly List<AbstractPopupWindow> shown = new();

    protected sealed override void OnEnable()
    {
        if (!shown.Contains(this)) shown.Add(this);
    }

    protected sealed override void OnDisable() => shown.Remove(this);

    /// <summary>Whether any popup is open over the screen.</summary>
    public static bool AnyOpen()
    {
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var window = shown[i];
            if (window.IsDestroyed) shown.RemoveAt(i);
            else if (window.SceneObject is { ActiveInHierarchy: true }) return true;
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
