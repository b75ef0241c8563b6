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
    // costs more than the rest of the frame, so the search is kept until something new is made.
    private static List<AbstractPopupWindow> windows = new();
    private static int searchedAt = -1;

    /// <summary>Whether any popup is open over the screen.</summary>
    public static bool AnyOpen()
    {
        if (searchedAt != EngineObject.MadeCount)
        {
            searchedAt = EngineObject.MadeCount;
            windows = EngineObject.FindObjectsOfType<AbstractPopupWindow>(includeInactive: true);
        }
        foreach (var window in windows)
        {
            if (!window.IsDestroyed && window.SceneObject is { ActiveInHierarchy: true }) return true;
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
