/*
 * Binds a book to a toggle and its label through Init, and drops the toggle's listeners when
 * destroyed.
 */
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>One book tab of the gallery header.</summary>
public sealed class GalleryHeaderBehaviour : Component
{
    public Text? Label;
    public Toggle? ToggleButton;
    public Book? Book;

    public void Init(Book book, ToggleGroup group)
    {
        Book = book;
        if (Label is not null) Label.Value = (book?.Name ?? "").ToUpperInvariant();
        // Sharing one group is what lets switching a tab on switch the others off.
        if (ToggleButton is not null) ToggleButton.Group = group;
    }

    protected override void OnDestroy()
    {
        ToggleButton?.OnValueChanged.RemoveAllListeners();
    }
}
