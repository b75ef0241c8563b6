namespace Huebook.Engine.UI;

/// <summary>Where a toast sits along one screen axis: left or top, centre, right or bottom.</summary>
public enum ToastAlignment
{
    Start,
    Center,
    End,
}
