using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using RL = Raylib_cs;

namespace Huebook.Engine.UI;

/// <summary>
/// Short messages shown one after another over everything else: a rounded dark box with white text that fades
/// in, stays for its duration and fades out. Timing follows the engine's unscaled clock, so it works (and can
/// be checked) in the headless host too, where nothing is drawn.
/// </summary>
public static class Toast
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;
    public const float FadeSeconds = 0.25f;

    /// <summary>Messages waiting behind the one on screen; more are dropped with a log line.</summary>
    public const int MaxQueued = 8;

    /// <summary>Above every other overlay.</summary>
    public const int Order = int.MaxValue;

    private const float BaseTextPixels = 18f;

    private sealed class Entry
    {
        public required string Message;
        public required double Duration;
        public required double QueuedAt;
        public required ToastAlignment Horizontal;
        public required ToastAlignment Vertical;
        public string? ActionLabel;
        public Action? Action;
        public string? Group;
        public double Start = -1;
    }

    private static readonly LinkedList<Entry> queue = new();
    private static readonly Overlay overlay = new();

    static Toast()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            // A new host restarts the clock; times of the old one mean nothing any more.
            queue.Clear();
            Font = null;
            actionArea = default;
            actionPressed = false;
        };
    }

    /// <summary>Font of the text; the UI's default font when null (raylib's built-in one only when there is neither).</summary>
    public static Font? Font { get; set; }

    // Every toast, the first included, draws with the app's font once the UI has one.
    internal static Font? FontInUse =>
        Font is { } f && EngineObject.IsAlive(f) ? f : Text.DefaultFont is { } d && EngineObject.IsAlive(d) ? d : null;

    /// <summary>The toast showing now, or null.</summary>
    public static ToastState? Current
    {
        get
        {
            double now = GameTime.UnscaledTimeAsDouble;
            Advance(now);
            var head = queue.First?.Value;
            if (head is null) return null;
            FrameActivity.RequestFrame(); // a toast fades by the clock
            return new ToastState(head.Message, AlphaAt(head, now), head.Horizontal, head.Vertical, head.Action is null ? null : head.ActionLabel);
        }
    }

    /// <summary>Messages waiting behind the current one.</summary>
    public static int QueuedCount
    {
        get
        {
            Advance(GameTime.UnscaledTimeAsDouble);
            return System.Math.Max(0, queue.Count - 1);
        }
    }

    /// <summary>Queues a message with a button beside it; a click on the button runs the action and ends the toast.</summary>
    public static void Show(string message, float seconds, string actionLabel, Action action,
        ToastAlignment horizontal = ToastAlignment.Center, ToastAlignment vertical = ToastAlignment.End, string? group = null) =>
        Enqueue(message, seconds, horizontal, vertical, string.IsNullOrWhiteSpace(actionLabel) ? null : actionLabel, action, group);

    /// <summary>
    /// Queues a message for <paramref name="seconds"/>; it shows once the ones before it are done. A message of a
    /// <paramref name="group"/> supersedes the group's earlier ones: one on screen gives way to it at once, waiting
    /// ones are dropped.
    /// </summary>
    public static void Show(string message, float seconds = ShortSeconds,
        ToastAlignment horizontal = ToastAlignment.Center, ToastAlignment vertical = ToastAlignment.End, string? group = null) =>
        Enqueue(message, seconds, horizontal, vertical, null, null, group);

    private static void Enqueue(string message, float seconds, ToastAlignment horizontal, ToastAlignment vertical, string? actionLabel, Action? action, string? group)
    {
        if (string.IsNullOrWhiteSpace(message)) return;
        if (!(seconds > 0f) || float.IsInfinity(seconds)) seconds = ShortSeconds;
        RenderPipeline.AddOverlay(overlay);
        FrameActivity.RequestFrame();
        double now = GameTime.UnscaledTimeAsDouble;
        Advance(now);
        bool onScreen = group is not null && RemoveGroup(group);
        if (queue.Count > MaxQueued)
        {
            Log.Warning($"Toast: {queue.Count - 1} messages are waiting; \"{ForLog(message)}\" is dropped.");
            return;
        }
        var entry = new Entry
        {
            Message = message,
            Duration = seconds,
            QueuedAt = now,
            Horizontal = horizontal,
            Vertical = vertical,
            ActionLabel = actionLabel,
            Action = actionLabel is null ? null : action,
            Group = group,
        };
        if (onScreen)
        {
            entry.Start = now;
            queue.AddFirst(entry);
        }
        else queue.AddLast(entry);
        Advance(now);
    }

    /// <summary>Removes the current and all waiting messages.</summary>
    public static void Clear() => queue.Clear();

    // The button of the toast last drawn, in screen coordinates (y up); empty when it has none.
    private static Rect actionArea;
    private static bool actionPressed;

    /// <summary>Where the button of the toast showing now was drawn, in screen coordinates (y up); empty without one.</summary>
    public static Rect ActionArea => Current is { ActionLabel: not null } ? actionArea : default;

    /// <summary>Whether a screen point (y up) is on the button of the toast showing now.</summary>
    public static bool IsOverAction(Vector2 screen) => actionArea.Width > 0 && Current is { ActionLabel: not null } && actionArea.Contains(screen);

    /// <summary>
    /// The pointer of this frame, before the UI sees it: a press on the toast's button is the toast's, and the
    /// release over it runs the action. True when the toast took the pointer.
    /// </summary>
    internal static bool TakePointer(Vector2 screen, bool pressed, bool released)
    {
        if (pressed && IsOverAction(screen))
        {
            actionPressed = true;
            return true;
        }
        if (!actionPressed) return false;
        if (released)
        {
            actionPressed = false;
            if (IsOverAction(screen)) RunAction();
        }
        return true;
    }

    private static void RunAction()
    {
        var head = queue.First?.Value;
        if (head?.Action is not { } action) return;
        // The toast has done its job: it goes, and the next one starts now.
        queue.RemoveFirst();
        if (queue.First is { } next) next.Value.Start = System.Math.Max(GameTime.UnscaledTimeAsDouble, next.Value.QueuedAt);
        actionArea = default;
        FrameActivity.RequestFrame();
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // Removes the group's messages; true when one of them was on screen.
    private static bool RemoveGroup(string group)
    {
        bool onScreen = false;
        for (var node = queue.First; node is not null;)
        {
            var next = node.Next;
            if (node.Value.Group == group)
            {
                onScreen |= node == queue.First && node.Value.Start >= 0;
                queue.Remove(node);
            }
            node = next;
        }
        return onScreen;
    }

    // Each message starts when the one before it ended (or when it was queued, if later), so the sequence
    // does not depend on the frame rate.
    private static void Advance(double now)
    {
        while (queue.First is { } node)
        {
            var head = node.Value;
            if (head.Start < 0) head.Start = head.QueuedAt;
            double end = head.Start + head.Duration;
            if (now < end) return;
            queue.RemoveFirst();
            if (queue.First is { } next) next.Value.Start = System.Math.Max(end, next.Value.QueuedAt);
        }
    }

    private static float AlphaAt(Entry e, double now)
    {
        double fade = System.Math.Min(FadeSeconds, e.Duration / 2);
        double t = now - e.Start;
        double a = System.Math.Min(t / fade, (e.Start + e.Duration - now) / fade);
        return (float)System.Math.Clamp(a, 0, 1);
    }

    private static string ForLog(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    private sealed class Overlay : IOverlayRenderer
    {
        public int OverlayOrder => Order;

        public void RenderOverlay(bool gpu)
        {
            var state = Current;
            if (!gpu || state is not { } s || s.Alpha <= 0f) return;
            Draw(s);
        }
    }

    private static void Draw(ToastState s)
    {
        float scale = System.Math.Max(0.5f, Screen.Dpi / 96f);
        float textSize = MathF.Round(BaseTextPixels * scale);
        float padX = 20f * scale, padY = 12f * scale;
        float marginY = 64f * scale;
        float maxText = System.Math.Max(40f, Screen.Width * 0.8f - 2 * padX);
        var font = FontInUse;

        var lines = Wrap(s.Message, maxText, w => Measure(font, w, textSize));
        float lineHeight = textSize * 1.25f;
        float textWidth = 0;
        foreach (var line in lines) textWidth = System.Math.Max(textWidth, Measure(font, line, textSize));
        float buttonGap = 16f * scale, buttonPad = 12f * scale;
        float buttonW = s.ActionLabel is { } label ? Measure(font, label, textSize) + 2 * buttonPad : 0f;
        float boxW = textWidth + 2 * padX + (buttonW > 0 ? buttonGap + buttonW : 0f);
        float boxH = lines.Count * lineHeight + 2 * padY;
        // One place for every toast, whatever side its caller named: centred near the bottom, so a message never
        // jumps about the screen. Raylib's screen origin is the top-left corner.
        float x = (Screen.Width - boxW) / 2f;
        float y = Screen.Height - marginY - boxH;
        byte boxAlpha = (byte)MathF.Round(210 * s.Alpha);
        byte textAlpha = (byte)MathF.Round(255 * s.Alpha);
        RL.Raylib.DrawRectangleRounded(new RL.Rectangle(x, y, boxW, boxH), 0.6f, 12, new RL.Color((byte)32, (byte)32, (byte)36, boxAlpha));
        var white = new RL.Color((byte)255, (byte)255, (byte)255, textAlpha);
        for (int i = 0; i < lines.Count; i++)
        {
            float lineWidth = Measure(font, lines[i], textSize);
            float lx = x + padX + (textWidth - lineWidth) / 2f;
            float ly = y + padY + i * lineHeight + (lineHeight - textSize) / 2f;
            DrawText(font, lines[i], lx, ly, textSize, white);
        }
        if (s.ActionLabel is { } action)
        {
            float bx = x + padX + textWidth + buttonGap, bh = lineHeight + 8f * scale, by = y + (boxH - bh) / 2f;
            RL.Raylib.DrawRectangleRounded(new RL.Rectangle(bx, by, buttonW, bh), 0.5f, 10, new RL.Color((byte)255, (byte)255, (byte)255, textAlpha));
            DrawText(font, action, bx + buttonPad, by + (bh - textSize) / 2f, textSize, new RL.Color((byte)32, (byte)32, (byte)36, textAlpha));
            actionArea = new Rect(bx, Screen.Height - by - bh, buttonW, bh);
        }
        else
        {
            actionArea = default;
        }
        // Flushed here so that a read-back of this frame (screenshots) already holds the toast.
        RL.Rlgl.DrawRenderBatchActive();
    }

    internal static void DrawText(Font? font, string text, float x, float top, float size, RL.Color tint)
    {
        if (font is null) RL.Raylib.DrawText(text, (int)MathF.Round(x), (int)MathF.Round(top), (int)size, tint);
        else DrawWithFont(font, text, x, top, size, tint);
    }

    internal static float Measure(Font? font, string text, float size) =>
        font is null ? RL.Raylib.MeasureText(text, (int)size) : font.MeasureString(text, size).X;

    // Glyph quads from the font's atlas. The atlas rows run bottom to top, so each source rectangle is
    // flipped (a negative height) to come out upright.
    private static void DrawWithFont(Font font, string text, float x, float top, float size, RL.Color tint)
    {
        var atlas = font.Texture;
        uint id = atlas.GpuId();
        if (id == 0) return;
        var rl = new RL.Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        float scale = size / font.FontSize;
        float pen = x;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            ref readonly var g = ref font.Glyph(cp);
            if (g.Size.X > 0 && g.Size.Y > 0)
            {
                var source = new RL.Rectangle(
                    g.UvMin.X * atlas.Width,
                    g.UvMin.Y * atlas.Height,
                    (g.UvMax.X - g.UvMin.X) * atlas.Width,
                    -(g.UvMax.Y - g.UvMin.Y) * atlas.Height);
                var dest = new RL.Rectangle(pen + g.Offset.X * scale, top + g.Offset.Y * scale, g.Size.X * scale, g.Size.Y * scale);
                RL.Raylib.DrawTexturePro(rl, source, dest, Vector2.Zero, 0f, tint);
            }
            pen += g.Advance * scale;
        }
    }

    // Greedy word wrap; a single word wider than the line stays whole on its own line.
    private static List<string> Wrap(string message, float maxWidth, Func<string, float> measure)
    {
        var result = new List<string>();
        foreach (string paragraph in message.Replace("\r\n", "\n").Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > maxWidth)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            result.Add(line);
        }
        return result;
    }
}
