namespace Huebook.Engine.UI.Layout;

/// <summary>Asks for or runs layout outside the once-per-frame pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UiSystem.RunLayout(rect);
    }

    /// <summary>Layout runs again before the next frame is drawn.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UiSystem.MarkLayoutDirty();
}
