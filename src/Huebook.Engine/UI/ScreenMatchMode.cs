namespace Huebook.Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Blend, in log space, between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The whole reference resolution fits: the smaller of the two ratios.</summary>
    Expand = 1,
    /// <summary>The reference resolution covers the screen: the larger of the two ratios.</summary>
    Shrink = 2,
}
