namespace Huebook.UI;

/// <summary>A UI notification without an argument.</summary>
public delegate void UIEventGeneric();
