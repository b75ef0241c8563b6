namespace Huebook.UI;

/// <summary>Asks the owner of a control for its current state.</summary>
public delegate bool UIStateGetter();
