namespace Huebook.Pictures;

public enum PreviewStyle
{
    /// <summary>The picture as the user first sees it: blank regions, the outline drawing, the numbers that show at the fitted view.</summary>
    Uncoloured,
    /// <summary>Every region in its own colour, with the outline drawing: a finished picture, for book covers.</summary>
    Coloured,
}
