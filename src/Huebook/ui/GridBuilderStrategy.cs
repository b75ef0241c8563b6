using Huebook.Content;

namespace Huebook.UI;

/// <summary>Builds the grid from pages in display order and the number of pages the source had (future pictures included).</summary>
public delegate void GridBuilderStrategy(IReadOnlyList<Page> pages, int pageCount);
