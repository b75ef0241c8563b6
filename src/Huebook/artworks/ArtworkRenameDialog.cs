using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Artworks;

/// <summary>
/// Renames an artwork: a text field holding its name, all selected. Save (or Enter) stores the new name and the
/// card shows it; a name of nothing but spaces is refused with a line under the field. Cancel, the dimmed screen
/// around the card or Escape keep the old name. Only the shown name changes: the page and its progress stay.
/// </summary>
public sealed class ArtworkRenameDialog : AbstractPopupWindow
{
    public const int NAME_MAX_LENGTH = 60;
    public const string EMPTY_NAME_MESSAGE = "Give the artwork a name.";
    public const string NOT_SAVED_MESSAGE = "The name could not be saved.";

    public TextField? Field;
    public Button? SaveButton;
    public Button? Background;
    /// <summary>Why the name was refused; hidden until then.</summary>
    public Text? Message;

    /// <summary>The gallery's dialog, hidden or shown; null outside the gallery.</summary>
    public static ArtworkRenameDialog? Current => FindObjectOfType<ArtworkRenameDialog>(includeInactive: true);

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The page being renamed while the dialog is shown.</summary>
    public Page? Asked { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        SaveButton?.OnClick.AddListener(Save);
        Background?.OnClick.AddListener(OnPopupClosed);
        if (Field is not null)
        {
            Field.CharacterLimit = NAME_MAX_LENGTH;
            Field.OnSubmit.AddListener(_ => Save());
            Field.OnCancel.AddListener(OnPopupClosed);
            Field.OnValueChanged.AddListener(_ => ShowMessage(null));
        }
    }

    public void Ask(Page page)
    {
        Asked = page;
        SceneObject.SetActive(true);
        ShowMessage(null);
        Field?.SetValueWithoutNotify(ArtworkStore.NameOf(page) ?? UIPageItem.TitleOf(page));
        Field?.Focus();
        OnPopupOpen();
    }

    public override void OnPopupClosed()
    {
        Asked = null;
        Field?.Blur();
        SceneObject.SetActive(false);
        base.OnPopupClosed();
    }

    /// <summary>Stores the field's name for the page asked about and closes; a blank name keeps the dialog open.</summary>
    public void Save()
    {
        var page = Asked;
        if (page is null || Field is null) return;
        string name = Field.Value;
        if (string.IsNullOrWhiteSpace(name))
        {
            ShowMessage(EMPTY_NAME_MESSAGE);
            Field.Focus();
            return;
        }
        bool saved;
        try
        {
            saved = ArtworkStore.Rename(page.ID, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError($"ArtworkRenameDialog: the name of artwork {page.ID} could not be written ({e.Message})");
            saved = false;
        }
        if (!saved)
        {
            ShowMessage(NOT_SAVED_MESSAGE);
            return;
        }
        OnPopupClosed();
        foreach (var tile in FindObjectsOfType<UIPageItem>())
        {
            if (!tile.IsDestroyed && tile.Page?.ID == page.ID) tile.UpdateState();
        }
        GallerySearch.Current?.Refresh();
    }

    private void ShowMessage(string? text)
    {
        if (Message is null || Message.IsDestroyed) return;
        if (text is not null) Message.Value = text;
        if (Message.Enabled != (text is not null)) Message.Enabled = text is not null;
    }
}
