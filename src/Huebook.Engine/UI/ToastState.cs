namespace Huebook.Engine.UI;

/// <summary>The toast on screen at this moment.</summary>
public readonly record struct ToastState(string Message, float Alpha, ToastAlignment Horizontal, ToastAlignment Vertical);
