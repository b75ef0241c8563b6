namespace Huebook.UI;

/// <summary>A UI notification carrying the new on/off state.</summary>
public delegate void UIEventStateToggled(bool state);
