/*
 * Ties one list row to a path and hands its clicks to the owning browser, which calls Bind on each
 * row it creates. Selection comes back through SetSelected, so the browser's index and the rows'
 * highlights change together.
 */
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Artworks;

/// <summary>One folder or photo in the browser's list: a click selects it, a double click opens it.</summary>
public sealed class PhotoFileBrowserRow : Component, IPointerClickHandler
{
    public static readonly Color FolderColor = new(0.99f, 0.76f, 0.33f, 1f);
    public static readonly Color PhotoColor = new(0.486f, 0.361f, 1f, 1f);
    public static readonly Color SelectedFill = new(0.906f, 0.878f, 1f, 1f);

    public UiImage? Background;
    public UiImage? Icon;
    public Text? Label;

    private PhotoFileBrowser? browser;

    public string Path { get; private set; } = "";

    public bool IsFolder { get; private set; }

    public bool IsSelected { get; private set; }

    public void Bind(PhotoFileBrowser owner, string path, bool folder)
    {
        browser = owner;
        Path = path;
        IsFolder = folder;
        // System.IO.Path is spelled out because this class's own Path property hides it; a folder
        // "Trips" reads "Trips/".
        if (Label is not null) Label.Value = System.IO.Path.GetFileName(path) + (folder ? "/" : "");
        if (Icon is not null) Icon.Color = folder ? FolderColor : PhotoColor;
        SetSelected(false);
    }

    /// <summary>
    /// Changes this row alone; go through the browser's Select to clear the others.
    /// </summary>
    public void SetSelected(bool on)
    {
        IsSelected = on;
        if (Background is not null) Background.Color = on ? SelectedFill : Color.Clear;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (browser is null || eventData.Dragging) return;
        browser.Select(this);
        // Keep this last: opening a readable folder refills the list and destroys this row.
        if (eventData.ClickCount >= 2) browser.Open(this);
    }
}
