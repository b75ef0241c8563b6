/*
 * Ties the engine's key codes to raylib's through one table built at class load, which the
 * per-frame key read, the check for held keys and the reverse lookup for scripted input share.
 * Typed characters take a separate path, drained from raylib's queue into a caller's buffer. The
 * plus key has no table entry, so each direction handles it by itself.
 */
using System.Text;
using Huebook.Engine.Input;
using Raylib_cs;

namespace Huebook.Engine.Hosts;

internal static class KeyMap
{
    private static readonly (KeyCode key, KeyboardKey rl)[] map = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        };
        // These runs pair keys by offset, so both enums must number letters, digits and function
        // keys consecutively and in the same order.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>The raylib key read as this key; the plus key is the keypad's.</summary>
    public static KeyboardKey? ToRaylib(KeyCode key)
    {
        if (key == KeyCode.Plus) return KeyboardKey.KpAdd;
        foreach (var (k, rl) in map) if (k == key) return rl;
        return null;
    }

    /// <summary>
    /// Sees only keys in the table: holding any other key does not end a rest. Plus needs no check,
    /// as the keys it is derived from are listed.
    /// </summary>
    public static bool AnyDown()
    {
        foreach (var (_, rl) in map)
            if (Raylib.IsKeyDown(rl)) return true;
        return false;
    }

    /// <summary>Moves the characters raylib queued since its last look at the events; true if there were any.</summary>
    public static bool ReadTyped(StringBuilder into)
    {
        bool any = false;
        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            // Control characters are keys, not text; surrogates alone are not characters.
            if (cp < 0x20 || cp == 0x7F || cp > 0x10FFFF || (cp is >= 0xD800 and <= 0xDFFF)) continue;
            // A code point above 0xFFFF appends two chars; the filter above matters because
            // ConvertFromUtf32 throws on surrogates and on values past 0x10FFFF.
            into.Append(char.ConvertFromUtf32(cp));
            any = true;
        }
        return any;
    }

    public static void Read(bool[] keys)
    {
        foreach (var (key, rl) in map) keys[(int)key] = Raylib.IsKeyDown(rl);
        // Must follow the loop, since it combines entries just written: Equals with either Shift
        // gives Plus, Equals alone does not.
        keys[(int)KeyCode.Plus] = keys[(int)KeyCode.KeypadPlus] || (keys[(int)KeyCode.Equals] && (keys[(int)KeyCode.LeftShift] || keys[(int)KeyCode.RightShift]));
    }
}
