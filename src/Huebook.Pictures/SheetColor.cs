using Huebook.Engine.Core;

namespace Huebook.Pictures;

/// <summary>One palette entry of a stored picture: the id its regions name and its colour.</summary>
public readonly record struct SheetColor(int Id, Color32 Color);
