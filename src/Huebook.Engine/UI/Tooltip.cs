using System.Collections;
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.UI.Events;
using RL = Raylib_cs;

namespace Huebook.Engine.UI;

/// <summary>
/// A short label shown under an element once the pointer has rested on it for <see cref="DelaySeconds"/>, gone when the
/// pointer leaves or presses. Only the wait is a timer: the loop may sleep while the label stands, and nothing
/// runs while no pointer hovers.
/// </summary>
public sealed class Tooltip : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public const float DelaySeconds = 0.5f;
    private const float BaseTextPixels = 15f;

    /// <summary>The words shown, such as "Save (Ctrl+S)".</summary>
    public string Text = "";

    private static readonly Overlay overlay = new();
    private static Tooltip? shown;
    private Routine? waiting;
    // A press ends the tooltip until the pointer leaves: the user has found the button.
    private bool pressed;

    static Tooltip()
    {
        EngineLifecycle.RuntimeReset += () => shown = null;
    }

    /// <summary>The text on screen now, or null.</summary>
    public static string? Shown => shown is { IsDestroyed: false } t && t.IsActiveAndEnabled ? t.Text : null;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (string.IsNullOrWhiteSpace(Text) || pressed) return;
        StopRoutine(waiting);
        waiting = StartRoutine(ShowAfterDelay());
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        pressed = false;
        Hide();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        Hide();
    }

    protected internal override void OnDisable() => Hide();

    protected internal override void OnDestroy() => Hide();

    private IEnumerator ShowAfterDelay()
    {
        yield return new WaitForSecondsRealtime(DelaySeconds);
        waiting = null;
        shown = this;
        RenderPipeline.AddOverlay(overlay);
        FrameActivity.RequestFrame();
    }

    private void Hide()
    {
        if (waiting is not null)
        {
            StopRoutine(waiting);
            waiting = null;
        }
        if (shown != this) return;
        shown = null;
        FrameActivity.RequestFrame();
    }

    private sealed class Overlay : IOverlayRenderer
    {
        // Under the toasts, above everything else.
        public int OverlayOrder => Toast.Order - 1;

        public void RenderOverlay(bool gpu)
        {
            if (!gpu || shown is not { IsDestroyed: false } tip || !tip.IsActiveAndEnabled || tip.Transform is not RectTransform rect) return;
            Draw(tip.Text, rect);
        }
    }

    private static void Draw(string text, RectTransform anchor)
    {
        float scale = System.Math.Max(0.5f, Screen.Dpi / 96f);
        float size = MathF.Round(BaseTextPixels * scale);
        float padX = 10f * scale, padY = 6f * scale, gap = 6f * scale;
        var font = Toast.FontInUse;
        float textWidth = Toast.Measure(font, text, size);
        float boxW = textWidth + 2 * padX, boxH = size * 1.25f + 2 * padY;
        Span<Vector3> corners = stackalloc Vector3[4];
        anchor.GetWorldCorners(corners);
        // World y grows upwards from the bottom, raylib's downwards from the top; below the element unless it
        // sits too low for that.
        float centreX = (corners[0].X + corners[2].X) / 2f;
        float bottom = Screen.Height - corners[0].Y;
        float top = Screen.Height - corners[1].Y;
        float y = bottom + gap + boxH <= Screen.Height ? bottom + gap : top - gap - boxH;
        float x = System.Math.Clamp(centreX - boxW / 2f, 4f, System.Math.Max(4f, Screen.Width - 4f - boxW));
        RL.Raylib.DrawRectangleRounded(new RL.Rectangle(x, y, boxW, boxH), 0.4f, 8, new RL.Color((byte)32, (byte)32, (byte)36, (byte)230));
        Toast.DrawText(font, text, x + padX, y + padY + (size * 1.25f - size) / 2f, size, new RL.Color((byte)255, (byte)255, (byte)255, (byte)255));
        RL.Rlgl.DrawRenderBatchActive();
    }
}
