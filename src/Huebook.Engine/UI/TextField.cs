using System.Collections;
using System.Numerics;
using System.Text;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI.Events;

namespace Huebook.Engine.UI;

using Input = Huebook.Engine.Input.Input;

/// <summary>
/// A one-line text box. A click focuses it and puts the caret where it landed (a double click selects all); while
/// focused it holds the keyboard (shortcuts elsewhere stay quiet), takes typed characters and the editing keys
/// (Backspace, Delete, the arrows and Home/End, with Shift to select; Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V), blinks its
/// caret and scrolls the text to keep the caret in sight. Enter submits; Escape or a press anywhere else ends the
/// edit. The parts are optional: <see cref="TextComponent"/> shows the value, <see cref="Placeholder"/> shows while it
/// is empty, <see cref="Caret"/> and <see cref="SelectionHighlight"/> are placed by the field along the text's line.
/// </summary>
public class TextField : Selectable
{
    /// <summary>Seconds the caret stays shown, then hidden, while the field is focused.</summary>
    public const float CaretBlinkSeconds = 0.53f;

    private static TextField? focused;

    private string value = "";
    private int caret;
    private int anchor;
    private int characterLimit;
    private bool caretShown;
    private Routine? blink;
    private int pressFrame = -1;
    private float scroll;

    static TextField() => EngineLifecycle.RuntimeReset += () => focused = null;

    /// <summary>The text shown; its rectangle is stretched over its parent and moved by the field as it scrolls.</summary>
    public Text? TextComponent;

    /// <summary>Shown while the value is empty (the hint of what to type).</summary>
    public Text? Placeholder;

    /// <summary>The caret: a thin graphic the field moves to the caret's place and blinks while focused.</summary>
    public Graphic? Caret;

    /// <summary>Drawn behind the selected characters while focused.</summary>
    public Graphic? SelectionHighlight;

    /// <summary>After every edit, with the new value.</summary>
    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Enter was pressed while focused.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Escape was pressed while focused (the field lets go of the keyboard right after).</summary>
    public UiEvent OnCancel { get; private set; } = new();

    /// <summary>The field took the keyboard.</summary>
    public UiEvent OnFocus { get; private set; } = new();

    /// <summary>The field lost its focus, for whatever reason.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The field that holds the keyboard, if any.</summary>
    public static TextField? Focused => focused is { IsDestroyed: false } f ? f : null;

    public bool IsFocused => focused == this;

    /// <summary>The longest value the field takes, in UTF-16 units; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && this.value.Length > characterLimit) SetValue(Cut(this.value, characterLimit), true);
        }
    }

    public string Value
    {
        get => value;
        set => SetValue(value, true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>; the caret goes to its end.</summary>
    public void SetValueWithoutNotify(string text) => SetValue(text, false);

    /// <summary>Where the caret stands, as an index into <see cref="Value"/>.</summary>
    public int CaretPosition => caret;

    /// <summary>The selected range (start inclusive, end exclusive); empty when nothing is selected.</summary>
    public (int start, int end) Selection => (Math.Min(anchor, caret), Math.Max(anchor, caret));

    /// <summary>Whether the caret is drawn right now (focused and in the shown half of its blink).</summary>
    public bool CaretVisible => IsFocused && caretShown;

    /// <summary>Takes the keyboard, selecting all of the value (as a shortcut that jumps to the field does).</summary>
    public void Focus()
    {
        if (!IsActiveAndEnabled) return;
        TakeFocus();
        SelectAll();
    }

    /// <summary>Lets go of the keyboard; <see cref="OnEndEdit"/> follows.</summary>
    public void Blur()
    {
        if (focused != this) return;
        focused = null;
        Input.ReleaseKeyboard(this);
        if (blink is not null) StopRoutine(blink);
        blink = null;
        caretShown = false;
        anchor = caret;
        Refresh();
        OnEndEdit.Invoke(value);
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = value.Length;
        Changed(notify: false);
    }

    private void TakeFocus()
    {
        if (focused == this) return;
        focused?.Blur();
        focused = this;
        Input.TakeKeyboard(this);
        OnFocus.Invoke();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        Blur();
        base.OnDisable();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        blink = null;
        caretShown = false;
        pressFrame = -1;
        scroll = 0f;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        pressFrame = GameTime.FrameCount;
        TakeFocus();
        if (eventData.ClickCount >= 2)
        {
            SelectAll();
            return;
        }
        caret = anchor = IndexAt(eventData.Position);
        Changed(notify: false);
    }

    protected internal override void Update()
    {
        if (focused != this) return;
        // The pointer of this frame is routed first, so a press on the field itself is known before judging one.
        UiInput.ProcessFrame();
        bool pressedElsewhere = (Input.GetMouseButtonDown(0) || AnyTouchBegan()) && pressFrame != GameTime.FrameCount;
        if (pressedElsewhere || !IsInteractable())
        {
            Blur();
            return;
        }
        if (Input.KeyDown(KeyCode.Escape))
        {
            OnCancel.Invoke();
            Blur();
            return;
        }
        if (Input.KeyDown(KeyCode.Return) || Input.KeyDown(KeyCode.KeypadEnter))
        {
            OnSubmit.Invoke(value);
            return;
        }
        HandleKeys();
    }

    private static bool AnyTouchBegan()
    {
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    private void HandleKeys()
    {
        bool ctrl = Input.Key(KeyCode.LeftControl) || Input.Key(KeyCode.RightControl);
        bool alt = Input.Key(KeyCode.LeftAlt) || Input.Key(KeyCode.RightAlt);
        bool shift = Input.Key(KeyCode.LeftShift) || Input.Key(KeyCode.RightShift);
        var (start, end) = Selection;
        if (ctrl && !alt)
        {
            if (Input.KeyDown(KeyCode.A)) SelectAll();
            if ((Input.KeyDown(KeyCode.C) || Input.KeyDown(KeyCode.X)) && end > start) Clipboard.SetText(value[start..end]);
            if (Input.KeyDown(KeyCode.X) && end > start) Insert("");
            if (Input.KeyDown(KeyCode.V)) Insert(Clipboard.GetText());
        }
        if (Input.KeyRepeat(KeyCode.Backspace)) Erase(-1);
        if (Input.KeyRepeat(KeyCode.Delete)) Erase(1);
        if (Input.KeyRepeat(KeyCode.LeftArrow)) Move(Step(caret, -1), shift, -1);
        if (Input.KeyRepeat(KeyCode.RightArrow)) Move(Step(caret, 1), shift, 1);
        if (Input.KeyDown(KeyCode.Home)) Move(0, shift, 0);
        if (Input.KeyDown(KeyCode.End)) Move(value.Length, shift, 0);
        // Ctrl with a letter is a command; AltGr (Ctrl+Alt on some systems) still types.
        string typed = Input.InputString;
        if (typed.Length > 0 && (!ctrl || alt)) Insert(typed);
    }

    // An arrow without Shift over a selection lands on the selection's side it points to.
    private void Move(int to, bool extend, int direction)
    {
        var (start, end) = Selection;
        if (!extend && end > start && direction != 0) to = direction < 0 ? start : end;
        caret = to;
        if (!extend) anchor = caret;
        Changed(notify: false);
    }

    private void Erase(int direction)
    {
        var (start, end) = Selection;
        if (end > start)
        {
            Insert("");
            return;
        }
        int other = Step(caret, direction);
        if (other == caret) return;
        anchor = other;
        Insert("");
    }

    /// <summary>Puts text in place of the selection (at the caret when none), within the limit; control characters become spaces.</summary>
    private void Insert(string text)
    {
        var (start, end) = Selection;
        string clean = Clean(text);
        if (characterLimit > 0)
        {
            int room = characterLimit - (value.Length - (end - start));
            clean = Cut(clean, Math.Max(0, room));
        }
        if (clean.Length == 0 && end == start) return;
        string next = string.Concat(value.AsSpan(0, start), clean, value.AsSpan(end));
        caret = anchor = start + clean.Length;
        if (next == value)
        {
            Changed(notify: false);
            return;
        }
        value = next;
        Changed(notify: true);
    }

    private void SetValue(string text, bool notify)
    {
        text = Clean(text ?? "");
        if (characterLimit > 0) text = Cut(text, characterLimit);
        bool differs = text != value;
        value = text;
        caret = anchor = value.Length;
        Changed(notify && differs);
    }

    private void Changed(bool notify)
    {
        caret = Math.Clamp(caret, 0, value.Length);
        anchor = Math.Clamp(anchor, 0, value.Length);
        if (IsFocused && IsActiveAndEnabled)
        {
            // The caret shows at once after anything the user does, and blinks from there.
            if (blink is not null) StopRoutine(blink);
            caretShown = true;
            blink = StartRoutine(BlinkCaret());
        }
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private IEnumerator BlinkCaret()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(CaretBlinkSeconds);
            caretShown = !caretShown;
            ShowCaret();
        }
    }

    private static string Clean(string text)
    {
        if (text.Length == 0) return text;
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool control = char.IsControl(c);
            // a pasted line ending becomes one space; a lone "\r\n" pair gives one, not two
            if (control && c == '\n' && i > 0 && text[i - 1] == '\r') continue;
            if (!control && sb is null) continue;
            sb ??= new StringBuilder(text, 0, i, text.Length);
            sb.Append(control ? ' ' : c);
        }
        return sb?.ToString() ?? text;
    }

    // At most `length` units, never splitting a surrogate pair.
    private static string Cut(string text, int length)
    {
        if (text.Length <= length) return text;
        if (length > 0 && char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }

    private int Step(int index, int direction)
    {
        if (direction < 0)
        {
            if (index <= 0) return 0;
            return index >= 2 && char.IsSurrogatePair(value[index - 2], value[index - 1]) ? index - 2 : index - 1;
        }
        if (index >= value.Length) return value.Length;
        return index + 1 < value.Length && char.IsSurrogatePair(value[index], value[index + 1]) ? index + 2 : index + 1;
    }

    // ---- drawing ----

    /// <summary>Distance from the start of the text to the boundary before <paramref name="index"/>, in the text's units.</summary>
    public float OffsetOf(int index)
    {
        var f = TextComponent?.ActiveFont;
        if (f is null || TextComponent is null) return 0f;
        float scale = TextComponent.FontSize / (float)f.FontSize;
        float x = 0f;
        for (int i = 0; i < Math.Min(index, value.Length);)
        {
            int cp = TextLayout.CodepointAt(value, i, out int len);
            x += f.Glyph(cp).Advance * scale;
            i += len;
        }
        return x;
    }

    private int IndexAt(Vector2 screen)
    {
        if (TextComponent?.RectTransform is not { } rt || TextComponent.ActiveFont is null) return value.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var local)) return value.Length;
        float x = local.X - rt.Rect.XMin;
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = Step(0, 1); i > best; i = Step(i, 1))
        {
            float d = MathF.Abs(OffsetOf(i) - x);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
            if (i == value.Length) break;
        }
        return best;
    }

    private void Refresh()
    {
        if (TextComponent is not null && !TextComponent.IsDestroyed)
        {
            TextComponent.Value = value;
            ScrollToCaret();
        }
        if (Placeholder is not null && !Placeholder.IsDestroyed && Placeholder.Enabled != (value.Length == 0)) Placeholder.Enabled = value.Length == 0;
        ShowCaret();
        if (SelectionHighlight is not null && !SelectionHighlight.IsDestroyed)
        {
            var (start, end) = Selection;
            bool shown = IsFocused && end > start;
            if (SelectionHighlight.Enabled != shown) SelectionHighlight.Enabled = shown;
            if (shown && SelectionHighlight.RectTransform is { } sel)
            {
                float x0 = OffsetOf(start) - scroll, x1 = OffsetOf(end) - scroll;
                Place(sel, x0, x1 - x0);
            }
        }
    }

    private void ShowCaret()
    {
        if (Caret is null || Caret.IsDestroyed) return;
        bool shown = IsFocused && caretShown;
        if (Caret.Enabled != shown) Caret.Enabled = shown;
        if (shown && Caret.RectTransform is { } rt) Place(rt, OffsetOf(caret) - scroll - 1f, 2f);
        FrameActivity.RequestFrame();
    }

    // The text slides left once the caret would leave its rectangle, and back as the text gets shorter.
    private void ScrollToCaret()
    {
        if (TextComponent?.RectTransform is not { } rt || rt.Parent is not RectTransform area) return;
        float width = area.Rect.Width;
        float x = OffsetOf(caret);
        float full = OffsetOf(value.Length);
        if (x - scroll > width - 2f) scroll = x - width + 2f;
        if (x - scroll < 0f) scroll = x;
        scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, full - width + 2f));
        if (!IsFocused) scroll = 0f;
        var min = new Vector2(-scroll, 0f);
        var max = new Vector2(-scroll, 0f);
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.One) rt.AnchorMax = Vector2.One;
        if (rt.OffsetMin != min) rt.OffsetMin = min;
        if (rt.OffsetMax != max) rt.OffsetMax = max;
    }

    // Places a part along the text's line: from x, this wide, the line's full height.
    private static void Place(RectTransform rt, float x, float width)
    {
        var anchorMin = new Vector2(0f, 0.15f);
        var anchorMax = new Vector2(0f, 0.85f);
        var pivot = Vector2.Zero;
        if (rt.AnchorMin != anchorMin) rt.AnchorMin = anchorMin;
        if (rt.AnchorMax != anchorMax) rt.AnchorMax = anchorMax;
        if (rt.Pivot != pivot) rt.Pivot = pivot;
        var position = new Vector2(x, 0f);
        var size = new Vector2(width, 0f);
        if (rt.AnchoredPosition != position) rt.AnchoredPosition = position;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}
