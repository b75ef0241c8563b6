namespace Huebook.UI;

/// <summary>A UI notice without arguments (a window closed, terms accepted).</summary>
public delegate void UIEventGeneric();

/// <summary>Asks for the state a toggle should show.</summary>
public delegate bool UIStateGetter();

/// <summary>A toggle was switched by the user.</summary>
public delegate void UIEventStateToggled(bool isOn);
