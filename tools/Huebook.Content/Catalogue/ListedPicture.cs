namespace Huebook.Content.Catalogue;

/// <summary>One picture of a listed book: its page alias, regions, palette colours and release date (yyyyMMdd, empty for always).</summary>
public readonly record struct ListedPicture(string Page, int Regions, int Colors, string Release = "");
