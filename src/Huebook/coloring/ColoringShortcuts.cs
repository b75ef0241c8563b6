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
/// to 99; a free palette counts the colours it shows), arrows pan, Home or 0 shows the whole picture, H uses a
/// hint, Ctrl+Z undoes, Ctrl+Y or Ctrl+Shift+Z redoes, Ctrl+S saves and F11 switches full screen; while Space is
/// held a left-drag pans (see <see cref="ControllableCamera.PanKey"/>) and the pointer is a hand. The buttons are
/// pressed as a click would, so a hidden or disabled one does nothing. Keys wait while a dialog is open.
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
    public AbstractImage? Picture;

    /// <summary>The scene's palette: digits pick from it when there is no numbered bar.</summary>
    public AbstractColorSelectionWidget? Palette;

    private int pendingDigit = -1;
    private double pendingAt;

    protected override void Update()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        // The hand says the picture can be grabbed while the pan key is held.
        bool grab = Camera is { IsDestroyed: false } held && held.PanKey != KeyCode.None && Input.GetKey(held.PanKey);
        Screen.Cursor = grab ? CursorShape.Hand : CursorShape.Default;
        var pan = new Vector2(Axis(KeyCode.RightArrow, KeyCode.LeftArrow), Axis(KeyCode.UpArrow, KeyCode.DownArrow));
        int digit = DigitDown();
        bool fit = Input.GetKeyDown(KeyCode.Home);
        bool hint = !ctrl && Input.GetKeyDown(KeyCode.H);
        bool save = ctrl && Input.GetKeyDown(KeyCode.S);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        bool undo = ctrl && !shift && Input.GetKeyDown(KeyCode.Z);
        bool redo = ctrl && (Input.GetKeyDown(KeyCode.Y) || (shift && Input.GetKeyDown(KeyCode.Z)));
        // Full screen is the window's business, so it works over a dialog too.
        if (Input.GetKeyDown(KeyCode.F11)) Screen.ToggleFullScreen();
        if (pan == Vector2.Zero && digit < 0 && !fit && !hint && !save && !undo && !redo) return;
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
        // Redo has no button: it goes with the undo button, shown only where the picture can undo.
        if (redo && Undo is { IsDestroyed: false, IsActiveAndEnabled: true } && Picture is { IsDestroyed: false } picture) picture.Redo();
    }

    protected override void OnDestroy() => Screen.Cursor = CursorShape.Default;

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

    private bool Select(int number)
    {
        if (PaletteBuilder.Active is not { } bar)
        {
            if (Palette is not { IsDestroyed: false } free || !free.IsActiveAndEnabled || !free.SelectByNumber(number)) return false;
            Huebook.Device.SFXManager.Instance?.OnColorSelected();
            return true;
        }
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
