namespace Huebook.Engine.UI;

/// <summary>The toast on screen at this moment; <paramref name="ActionLabel"/> names its button, if it has one.</summary>
public readonly record struct ToastState(string Message, float Alpha, ToastAlignment Horizontal, ToastAlignment Vertical, string? ActionLabel = null);
