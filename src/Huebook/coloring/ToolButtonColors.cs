/*
 * Gives a background its colour scheme code and then refreshes it; null or destroyed targets are
 * skipped.
 */
using Huebook.UI;

namespace Huebook.Coloring;

internal static class ToolButtonColors
{
    public static void Apply(SwitchableBackgroundColor? target, ColorSchemeCode code)
    {
        if (target is null || target.IsDestroyed) return;
        target.Code = code;
        target.UpdateColors();
    }
}
