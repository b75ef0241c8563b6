using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;

namespace Huebook.Artworks;

/// <summary>
/// The app's own photo browser, for desktops with no file chooser: the folders and PNG or JPEG files of one folder
/// (hidden ones skipped), starting at the user's Pictures folder or home. A click selects a row; a double click or
/// Enter opens a folder or chooses a photo; Up (or Backspace) goes to the parent; Cancel or Escape closes it.
/// A folder that cannot be read leaves the list as it was and says so.
/// </summary>
public sealed class PhotoFileBrowser : Component
{
    public static readonly string[] PhotoExtensions = [".png", ".jpg", ".jpeg"];

    public SceneObject? Root;
    public Text? FolderLabel;
    public Text? Message;
    public RectTransform? List;
    /// <summary>A row: a button with an "Icon" image and a "Name" text (set in the scene).</summary>
    public SceneObject? RowTemplate;
    public Button? UpButton;
    public Button? OpenButton;
    public Button? CancelButton;
    public ScrollRect? Scroll;

    private readonly List<PhotoFileBrowserRow> rows = new();
    private int selected = -1;

    /// <summary>The photo chosen; the browser closes itself first.</summary>
    public event Action<string>? Chosen;

    public bool IsShown => Root is not null && IsAlive(Root) && Root.ActiveSelf;

    public string Folder { get; private set; } = "";

    /// <summary>Full paths of the rows shown, folders first.</summary>
    public IReadOnlyList<string> Entries => rows.Select(r => r.Path).ToList();

    public IReadOnlyList<PhotoFileBrowserRow> Rows => rows;

    public string MessageText => Message?.Value ?? "";

    protected override void Awake()
    {
        UpButton?.OnClick.AddListener(Up);
        OpenButton?.OnClick.AddListener(OpenSelected);
        CancelButton?.OnClick.AddListener(Close);
        Root?.SetActive(false);
    }

    /// <summary>The Pictures folder the desktop names (XDG), else home.</summary>
    public static string StartFolder()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (pictures.Length > 0 && Directory.Exists(pictures)) return pictures;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 0 && Directory.Exists(home) ? home : Path.GetPathRoot(Environment.CurrentDirectory) ?? "/";
    }

    public void Show(string? folder = null)
    {
        Root?.SetActive(true);
        SetMessage("");
        if (!Navigate(folder ?? StartFolder())) Navigate(Path.GetPathRoot(Environment.CurrentDirectory) ?? "/");
    }

    public void Close() => Root?.SetActive(false);

    /// <summary>Shows a folder's contents; false (and a message, the list kept) when it cannot be read.</summary>
    public bool Navigate(string folder)
    {
        List<string> folders, photos;
        try
        {
            var dir = new DirectoryInfo(folder);
            var items = dir.EnumerateFileSystemInfos().Where(i => !i.Name.StartsWith('.')).ToList();
            folders = items.OfType<DirectoryInfo>().Select(d => d.FullName).Order(StringComparer.OrdinalIgnoreCase).ToList();
            photos = items.OfType<FileInfo>().Where(f => IsPhoto(f.Name)).Select(f => f.FullName).Order(StringComparer.OrdinalIgnoreCase).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            DebugLog.LogWarning($"PhotoFileBrowser: \"{folder}\" cannot be read ({e.Message})");
            SetMessage($"\"{Path.GetFileName(Path.TrimEndingDirectorySeparator(folder))}\" cannot be opened: {e.Message}");
            return false;
        }
        Folder = Path.GetFullPath(folder);
        if (FolderLabel is not null) FolderLabel.Value = Folder;
        SetMessage(folders.Count + photos.Count == 0 ? "No folders or photos here." : "");
        Fill(folders, photos);
        return true;
    }

    public static bool IsPhoto(string name) => PhotoExtensions.Contains(Path.GetExtension(name).ToLowerInvariant());

    public void Up()
    {
        if (Directory.GetParent(Folder) is { } parent) Navigate(parent.FullName);
    }

    public void Select(PhotoFileBrowserRow row)
    {
        selected = rows.IndexOf(row);
        for (int i = 0; i < rows.Count; i++) rows[i].SetSelected(i == selected);
    }

    /// <summary>A folder opens; a photo is chosen and the browser closes.</summary>
    public void Open(PhotoFileBrowserRow row)
    {
        if (row.IsFolder)
        {
            Navigate(row.Path);
            return;
        }
        Close();
        Chosen?.Invoke(row.Path);
    }

    public void OpenSelected()
    {
        if (selected >= 0 && selected < rows.Count) Open(rows[selected]);
    }

    protected override void Update()
    {
        if (!IsShown) return;
        if (Input.GetKeyDown(KeyCode.Return)) OpenSelected();
        else if (Input.GetKeyDown(KeyCode.Backspace)) Up();
        else if (Input.GetKeyDown(KeyCode.DownArrow) && rows.Count > 0) Select(rows[Math.Min(rows.Count - 1, selected + 1)]);
        else if (Input.GetKeyDown(KeyCode.UpArrow) && rows.Count > 0) Select(rows[Math.Max(0, selected - 1)]);
    }

    private void Fill(List<string> folders, List<string> photos)
    {
        foreach (var row in rows) Destroy(row.SceneObject);
        rows.Clear();
        selected = -1;
        if (List is null || RowTemplate is null) return;
        foreach (var (path, folder) in folders.Select(f => (f, true)).Concat(photos.Select(p => (p, false))))
        {
            var item = Instantiate(RowTemplate, List);
            item.Name = Path.GetFileName(path);
            item.SetActive(true);
            var row = item.GetComponent<PhotoFileBrowserRow>() ?? item.AddComponent<PhotoFileBrowserRow>();
            row.Bind(this, path, folder);
            rows.Add(row);
        }
        if (Scroll is not null) Scroll.VerticalNormalizedPosition = 1f;
    }

    private void SetMessage(string text)
    {
        if (Message is not null) Message.Value = text;
    }
}
