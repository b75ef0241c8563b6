namespace Huebook.UI;

/// <summary>A UI notification without an argument.</summary>
public delegate void UIEventGeneric();

/// <summary>Asks the owner of a control for its current state.</summary>
public delegate bool UIStateGetter();

/// <summary>A UI notification carrying the new on/off state.</summary>
public delegate void UIEventStateToggled(bool state);
