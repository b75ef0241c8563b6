/*
 * Covers text entry in a single-line field: editing keys, the character limit, pasting, key
 * repeat, focus, caret blinking and the scrolling of long values. The constructor builds a fresh
 * scene with one field for each test, and Dispose ends it. A test usually clicks inField to give
 * the field focus, passes a script of typing and key presses to Run, and compares the value, the
 * recorded events or the string from Shown. The focused field, key state and routines are read
 * through static members, not through the scene.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.Engine.Tests.UI;

using Input = Huebook.Engine.Input.Input;

public sealed class TextFieldTests : IDisposable
{
    private readonly UiScene ui = new();
    private readonly TextField field;

    public TextFieldTests()
    {
        var box = UiScene.Box("Field", ui.Root, 100, 100, 300, 40);
        box.SceneObject.AddComponent<Image>();
        var caret = UiScene.Box("Caret", box, 0, 0, 2, 20).SceneObject.AddComponent<Image>();
        field = box.SceneObject.AddComponent<TextField>(f => f.Caret = caret);
        ui.Frame();
    }

    public void Dispose() => ui.Dispose();

    private EngineHost Host => ui.Host;

    private void Play()
    {
        Host.Play();
        Host.RunFrame();
    }

    private void Click(Vector2 at)
    {
        Host.Tap(at);
        Play();
    }

    private static readonly Vector2 inField = new(250, 120);
    private static readonly Vector2 outside = new(600, 500);

    /// <summary>Plays a sequence: 'text' types it, Name presses a key, Ctrl+X and Shift+X hold a modifier.</summary>
    private void Run(string script)
    {
        // The tokens are handed to the host first and the single Play at the end runs them, so a
        // test sees the field only after the whole script.
        foreach (string token in Tokens(script))
        {
            if (token.StartsWith('\''))
            {
                Host.Type(token[1..^1]);
                continue;
            }
            string[] parts = token.Split('+');
            // Short names are translated; others, such as Home or KeypadEnter, must already be
            // KeyCode names, as Enum.Parse throws on a misspelt one. One modifier is read from the
            // front, and any that is not Ctrl counts as Shift.
            var key = Enum.Parse<KeyCode>(parts[^1] switch { "Left" => "LeftArrow", "Right" => "RightArrow", "Enter" => "Return", var k => k });
            if (parts.Length == 1) Host.Key(key);
            else Host.Chord(parts[0] == "Ctrl" ? KeyCode.LeftControl : KeyCode.LeftShift, key);
        }
        Play();
    }

    private static IEnumerable<string> Tokens(string script)
    {
        for (int i = 0; i < script.Length;)
        {
            if (script[i] == ' ')
            {
                i++;
                continue;
            }
            // A quoted token runs to its closing quote, so 'Big 2' stays whole despite the space;
            // others run to the next space. If the end mark is missing, the result is 0 or -1 and
            // the check below takes the rest of the script. In "'ab' Home" the tokens cover 0 to 4
            // and 5 to 9.
            int end = script[i] == '\'' ? script.IndexOf('\'', i + 1) + 1 : script.IndexOf(' ', i);
            if (end <= 0) end = script.Length;
            yield return script[i..end];
            i = end;
        }
    }

    /// <summary>The value with the caret as '|' and a selection in brackets.</summary>
    private string Shown()
    {
        // The closing bracket goes in first, since inserting at the start would shift the end
        // index: with (3, 5), hello becomes hello] and then hel[lo].
        var (start, end) = field.Selection;
        if (end == start) return field.Value.Insert(field.CaretPosition, "|");
        return field.Value.Insert(end, "]").Insert(start, "[");
    }

    /// <summary>
    /// The limit of 6 cuts abcdefgh to abcdef, and a full value takes no more letters and keeps its
    /// caret. The emoji is two chars in a .NET string but must be passed and deleted as one: two
    /// Lefts from the end put the caret after a, and Delete leaves ab. With a selection, Left and
    /// Right go to its ends instead of moving by a letter.
    /// </summary>
    [Theory]
    [InlineData("'hello'", "hello|")]
    [InlineData("'hello' Left Left Backspace", "he|lo")]
    [InlineData("'hello' Home Delete", "|ello")]
    [InlineData("'hello' Home Right 'X'", "hX|ello")]
    [InlineData("'ab' Home Backspace End Delete", "ab|")]
    [InlineData("'hello' Ctrl+A", "[hello]")]
    [InlineData("'hello' Ctrl+A 'y'", "y|")]
    [InlineData("'hello' Ctrl+A Backspace", "|")]
    [InlineData("'hello' Ctrl+A Left", "|hello")]
    [InlineData("'hello' Home Ctrl+A Right", "hello|")]
    [InlineData("'hello' Shift+Left Shift+Left", "hel[lo]")]
    [InlineData("'hello' Shift+Left Shift+Left Delete", "hel|")]
    [InlineData("'hello' Left Shift+Home 'J'", "J|o")]
    [InlineData("'Big 2'", "Big 2|")]
    [InlineData("'a😀b' Left Left Delete", "a|b")]
    [InlineData("'a😀b' Left Backspace", "a|b")]
    [InlineData("'abcdefgh'", "abcdef|")]
    [InlineData("'abcdef' Home Right 'XY'", "a|bcdef")]
    public void Key_sequences_edit_the_text_and_move_the_caret(string script, string expected)
    {
        field.CharacterLimit = 6;
        Click(inField);
        Run(script);
        Assert.Equal(expected, Shown());
    }

    [Fact]
    public void Every_edit_raises_one_change_either_Enter_submits_and_moves_alone_change_nothing()
    {
        var changes = new List<string>();
        var submits = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submits.Add);
        Click(inField);
        // Each typed letter is a change of its own, and Backspace after End takes ab back to a.
        // Enter keeps the focus, so KeypadEnter still reaches the field and submits the same value
        // again.
        Run("'ab' Left Right Home End Backspace Enter KeypadEnter");
        Assert.Equal(new[] { "a", "ab", "a" }, changes);
        Assert.Equal(new[] { "a", "a" }, submits);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_as_one_line_within_the_limit()
    {
        field.CharacterLimit = 12;
        // The line break must turn into a space, which gives ">big cat lake" with 13 characters;
        // the limit of 12 then drops the last one.
        Clipboard.SetText("big\ncat lake");
        Click(inField);
        Run("'>' Ctrl+V");
        Assert.Equal(">big cat lak|", Shown());
    }

    [Fact]
    public void A_held_Backspace_repeats_after_a_pause_and_stops_when_let_go()
    {
        Click(inField);
        Run("'abcdefghijklmnopqrstuvwxyz'");
        Host.Enqueue(i => i.SetKey(KeyCode.Backspace, true));
        Host.Play();
        // not yet repeating: half a second of frames at 60 a second
        Host.RunFrames(25);
        Assert.Equal(25, field.Value.Length);
        Host.RunFrames(30);
        int afterHold = field.Value.Length;
        // At least two more letters must be gone, while the lower bound fails a repeat so fast
        // that it nearly empties the field.
        Assert.InRange(afterHold, 5, 23);
        Host.Enqueue(i => i.SetKey(KeyCode.Backspace, false));
        Host.Play();
        Host.RunFrames(30);
        Assert.Equal(afterHold, field.Value.Length);
    }

    /// <summary>Records what the shortcuts of a scene would see.</summary>
    private sealed class ShortcutProbe : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            foreach (var key in new[] { KeyCode.H, KeyCode.Alpha1, KeyCode.Home, KeyCode.Escape, KeyCode.Return })
                if (Input.GetKeyDown(key)) Seen.Add(key.ToString());
        }
    }

    [Fact]
    public void While_focused_keys_reach_the_field_only_and_the_Escape_that_ends_the_edit_is_not_seen_by_shortcuts()
    {
        var probe = new SceneObject("probe").AddComponent<ShortcutProbe>();
        int cancels = 0;
        field.OnCancel.AddListener(() => cancels++);
        Click(inField);
        Run("'h1' Home Enter Escape");
        Assert.Empty(probe.Seen);
        Assert.Equal("h1", field.Value);
        Assert.Equal(1, cancels);
        Assert.False(field.IsFocused);
        Assert.False(Input.KeyboardTaken);

        // With the focus gone, the keys reach the probe and leave the value alone. Seeing H here
        // also shows that Type sends key presses as well as text.
        Run("'h' Escape");
        Assert.Equal(new[] { "H", "Escape" }, probe.Seen);
        Assert.Equal("h1", field.Value);
    }

    [Fact]
    public void A_click_focuses_a_click_elsewhere_lets_go_and_a_disabled_field_lets_go_too()
    {
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Click(inField);
        Assert.True(field.IsFocused);
        Assert.Same(field, TextField.Focused);
        Run("'x'");
        Click(outside);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "x" }, ended);

        // typing now changes nothing
        Run("'y'");
        Assert.Equal("x", field.Value);

        // Focusing from code selects the whole value. Deactivating the object must then clear the
        // static focus and raise a second end of edit.
        field.Focus();
        Assert.Equal("[x]", Shown());
        field.SceneObject.SetActive(false);
        Assert.Null(TextField.Focused);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void The_caret_blinks_only_while_focused_so_an_idle_unfocused_field_lets_the_loop_rest()
    {
        var caret = field.Caret!;
        Assert.False(caret.Enabled);
        // Infinity means that no routine is waiting for its time, so none has to wake the loop.
        Assert.True(double.IsPositiveInfinity(Runtime.Routines.SecondsUntilDue()));

        Click(inField);
        Assert.True(field.CaretVisible);
        Assert.True(caret.Enabled);
        Assert.InRange(Runtime.Routines.SecondsUntilDue(), 0, TextField.CaretBlinkSeconds);
        // One caret state is kept per frame. Counting neighbours that differ and adding one gives
        // the number of stretches, so on, off, on has two changes and counts as 3.
        var states = new List<bool>();
        for (int i = 0; i < 80; i++)
        {
            Host.RunFrame();
            states.Add(caret.Enabled);
        }
        // 80 frames are 1.33 s: shown, hidden, shown again
        Assert.Equal(3, states.Zip(states.Skip(1)).Count(p => p.First != p.Second) + 1);

        Click(outside);
        Assert.False(caret.Enabled);
        Assert.True(double.IsPositiveInfinity(Runtime.Routines.SecondsUntilDue()));
        var rest = new FrameRest();
        var still = new RawInput();
        Host.RunFrames(40);
        rest.IsQuiet(still);
        Host.RunFrame();
        Assert.True(rest.IsQuiet(still));
    }

    private static Font ShippedFont()
    {
        // Climbs from the test's output folder to the one holding Huebook.sln, so the tests have
        // to run from inside the repository.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) dir = dir.Parent;
        string path = Path.Combine(dir!.FullName, "src", "Huebook", "Resources", "Fonts", "DejaVuSans.ttf");
        return Font.Load(File.ReadAllBytes(path), 32)!;
    }

    [Fact]
    public void A_long_value_scrolls_to_keep_the_caret_inside_and_a_click_puts_the_caret_at_the_nearest_letter()
    {
        var font = ShippedFont();
        var box = UiScene.Box("Long", ui.Root, 100, 300, 120, 40);
        box.SceneObject.AddComponent<Image>();
        var area = UiScene.Fill("Area", box);
        area.SceneObject.AddComponent<RectMask2D>();
        var text = UiScene.Fill("Text", area).SceneObject.AddComponent<Text>(t =>
        {
            t.Font = font;
            t.FontSize = 20;
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.Alignment = TextAnchor.MiddleLeft;
        });
        var caret = UiScene.Box("Caret", area, 0, 0, 2, 20).SceneObject.AddComponent<Image>();
        var wide = box.SceneObject.AddComponent<TextField>(f =>
        {
            f.TextComponent = text;
            f.Caret = caret;
        });
        ui.Frame();
        float CaretX() => ((RectTransform)caret.Transform).AnchoredPosition.X;
        float Shift() => ((RectTransform)text.Transform).OffsetMin.X;

        Click(new Vector2(160, 320));
        Run("'a quiet lake under the hills'");
        Assert.True(wide.OffsetOf(wide.Value.Length) > 200f, "the value should be wider than the box");
        Assert.InRange(CaretX(), 100f, 120f);
        // The text is shifted left until the caret, 2 units wide, ends at the right edge of the
        // 120 unit box, which puts it at 118.
        Assert.Equal(wide.OffsetOf(wide.Value.Length) - 118f, -Shift(), 1);

        Run("Home");
        Assert.Equal(0f, Shift());
        Assert.InRange(CaretX(), -2f, 0f);

        // "a quiet": a click just right of the middle of "q" lands after it
        float afterQ = wide.OffsetOf(3), beforeQ = wide.OffsetOf(2);
        // apart enough not to be a double click, which selects all
        ui.Frame(30);
        // Index 2 is before the q and 3 is after it. Home has undone the scrolling, so the box's
        // left edge of 100 plus an offset gives the screen position.
        Click(new Vector2(100 + (beforeQ + afterQ) / 2 + 1, 320));
        Assert.Equal(3, wide.CaretPosition);
        ui.Frame(30);
        Click(new Vector2(100 + (beforeQ + afterQ) / 2 - 1, 320));
        Assert.Equal(2, wide.CaretPosition);
        // With no pause since the last click, this one completes a double click, which must select
        // the whole value.
        Click(new Vector2(100 + (beforeQ + afterQ) / 2 - 1, 320));
        Assert.Equal((0, wide.Value.Length), wide.Selection);
        EngineObject.DestroyImmediate(font);
    }
}
