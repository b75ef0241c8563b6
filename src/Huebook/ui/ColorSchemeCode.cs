namespace Huebook.UI;

/// <summary>The five colours a skin names.</summary>
public enum ColorSchemeCode
{
    BG = 0,
    TEXT_DARK = 1,
    TEXT_LIGHT = 2,
    ACCENT_DARK = 3,
    ACCENT_LIGHT = 4,
}
