namespace Huebook.UI;

/// <summary>What <see cref="ChangeWithSafeZoneBehaviour"/> changes to keep clear of the screen's unsafe edges.</summary>
public enum ChangeStrategy
{
    /// <summary>Slide the element down below the unsafe top edge.</summary>
    SlideDown = 0,
    /// <summary>Widen the padding of the layout group on the element by the unsafe margins.</summary>
    ChangeLayoutGroupPadding = 1,
}
