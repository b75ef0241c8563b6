namespace Huebook.Content.Catalogue;

/// <summary>One picture of a listed book: its page alias, regions and palette colours.</summary>
public readonly record struct ListedPicture(string Page, int Regions, int Colors);
