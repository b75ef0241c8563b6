namespace Huebook.Coloring;

/// <summary>What a tap on the picture does.</summary>
public enum ColoringTool
{
    Coloring = 0,
    ColorPicker = 1,
    Sticker = 2,
    Fill = 3,
}
