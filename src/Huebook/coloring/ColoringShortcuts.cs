using System.Numerics;
using Huebook.CameraControl;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>
/// The keyboard of the coloring scene: digits pick the colour of that number (two digits typed quickly pick 10
/// to 99), arrows pan, Home or 0 shows the whole picture, H uses a hint, Ctrl+Z undoes and Ctrl+S saves. The
/// buttons are pressed as a click would, so a hidden or disabled one does nothing. Keys wait while a dialog is open.
/// </summary>
public sealed class ColoringShortcuts : Component
{
    /// <summary>A second digit within this time makes a two-digit number with the first.</summary>
    public const double TWO_DIGIT_SECONDS = 0.8;

    /// <summary>Share of the view's height an arrow key pans per second.</summary>
    public const float PAN_VIEWS_PER_SECOND = 0.8f;

    public ControllableCamera? Camera;
    public CameraRescaler? Rescaler;
    public Button? Hint;
    public Button? Save;
    public Button? Undo;

    private int pendingDigit = -1;
    private double pendingAt;

    protected override void Update()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var pan = new Vector2(Axis(KeyCode.RightArrow, KeyCode.LeftArrow), Axis(KeyCode.UpArrow, KeyCode.DownArrow));
        int digit = DigitDown();
        bool fit = Input.GetKeyDown(KeyCode.Home);
        bool hint = !ctrl && Input.GetKeyDown(KeyCode.H);
        bool save = ctrl && Input.GetKeyDown(KeyCode.S);
        bool undo = ctrl && Input.GetKeyDown(KeyCode.Z);
        if (pan == Vector2.Zero && digit < 0 && !fit && !hint && !save && !undo) return;
        if (AbstractPopupWindow.AnyOpen()) return;

        if (pan != Vector2.Zero && Camera is not null && !Camera.IsDestroyed)
        {
            float step = 2f * Camera.Size * PAN_VIEWS_PER_SECOND * GameTime.UnscaledDeltaTime;
            Camera.Translate(new Vector3(pan * step, 0f));
        }
        if (digit >= 0 && !ctrl) OnDigit(digit, ref fit);
        if (fit && Rescaler is not null && !Rescaler.IsDestroyed) Rescaler.AnimateCameraToDefaultPosition(true);
        if (hint) PressIfShown(Hint);
        if (save) PressIfShown(Save);
        if (undo) PressIfShown(Undo);
    }

    /// <summary>The colour a digit picks: with a fresh digit before it, the two-digit number if the palette has it.</summary>
    private void OnDigit(int digit, ref bool fit)
    {
        double now = GameTime.RealtimeSinceStartupAsDouble;
        bool follows = pendingDigit > 0 && now - pendingAt <= TWO_DIGIT_SECONDS;
        if (follows && Select(pendingDigit * 10 + digit))
        {
            pendingDigit = -1;
            return;
        }
        pendingDigit = digit;
        pendingAt = now;
        if (digit == 0) fit = true;
        else Select(digit);
    }

    private static bool Select(int number)
    {
        if (PaletteBuilder.Active is not { } bar) return false;
        foreach (var selector in bar.ColorSelectors)
        {
            if (selector.ID != number || !IsAlive(selector)) continue;
            bar.ChangeActiveColor(number);
            Huebook.Device.SFXManager.Instance?.OnColorSelected();
            return true;
        }
        return false;
    }

    private static void PressIfShown(Button? button)
    {
        if (button is null || button.IsDestroyed || !button.IsActiveAndEnabled || !button.IsInteractable()) return;
        button.Press();
    }

    private static float Axis(KeyCode positive, KeyCode negative) =>
        (Input.GetKey(positive) ? 1f : 0f) - (Input.GetKey(negative) ? 1f : 0f);

    private static int DigitDown()
    {
        for (int d = 0; d <= 9; d++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha0 + d)) return d;
        }
        return -1;
    }
}
