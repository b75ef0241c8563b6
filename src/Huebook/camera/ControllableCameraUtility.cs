using Huebook.Engine.Core;
using Huebook.Engine.Input;

namespace Huebook.CameraControl;

/// <summary>Which pointer devices drive the picture camera, and whether a pointer is over the UI.</summary>
public static class ControllableCameraUtility
{
    /// <summary>The pointer id under which the UI knows the mouse.</summary>
    public const int MOUSE_FINGER_ID = -1;

    static ControllableCameraUtility()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            MouseEnabled = true;
            TouchEnabled = true;
            UIPointerTest = Huebook.Engine.UI.Events.UiInput.IsPointerOverUI;
        };
    }

    /// <summary>
    /// The mouse drives the camera. Every platform served here is a desktop, where the mouse stands in for the
    /// finger; a touch-only device would turn this off.
    /// </summary>
    public static bool MouseEnabled { get; set; } = true;

    public static bool TouchEnabled { get; set; } = true;

    /// <summary>
    /// Answers whether the pointer with the given id (a finger id, or <see cref="MOUSE_FINGER_ID"/>) is over a UI
    /// element: the engine's UI event system unless replaced. Without one nothing is over the UI.
    /// </summary>
    public static Func<int, bool>? UIPointerTest { get; set; } = Huebook.Engine.UI.Events.UiInput.IsPointerOverUI;

    /// <summary>
    /// Whether any current touch is over a UI element. Where the mouse stands in for the finger the mouse pointer
    /// counts as well, so a click on a button never reaches the picture behind it.
    /// </summary>
    public static bool IsPointerOverUI()
    {
        var test = UIPointerTest;
        if (test is null) return false;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            if (test(Input.GetTouch(i).FingerId)) return true;
        }
        return MouseEnabled && Input.MousePresent && test(MOUSE_FINGER_ID);
    }

    /// <summary>Whether the pointer with this id is over a UI element.</summary>
    public static bool IsPointerOverUI(int pointerId) => UIPointerTest is { } test && test(pointerId);

    public static bool TouchInProgress(Touch touch) => touch.Phase is TouchPhase.Moved or TouchPhase.Stationary;

    public static bool TouchEnded(Touch touch) => touch.Phase is TouchPhase.Canceled or TouchPhase.Ended;
}
