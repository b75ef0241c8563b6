using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Pictures.Photo;
using Huebook.UI;

namespace Huebook.Artworks;

/// <summary>
/// A photo dropped onto the gallery, or chosen with Ctrl+O in the desktop's file chooser, becomes an artwork: the
/// picture is made off the main thread (the gallery keeps drawing), then stored and shown first in My Artworks.
/// One photo at a time; what cannot make a picture is told in a toast and writes nothing.
/// </summary>
public sealed class PhotoDropImporter : Component
{
    private Task<PhotoPicture>? making;
    private Task<string?>? choosing;
    private CancellationTokenSource? cancel;
    private string name = "";

    // An import's toasts replace the ones of the import before it.
    private const string TOASTS = "photo-import";

    public bool Busy => making is not null;

    /// <summary>How many times the file chooser was asked and has answered (a path, or none).</summary>
    public int ChooserAnswers { get; private set; }

    /// <summary>Name of the artwork last stored, for whoever shows it.</summary>
    public string? LastStored { get; private set; }

    protected override void Update()
    {
        if (making is null && Input.DroppedFiles.Count > 0) Start(Input.DroppedFiles[0]);
        bool control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.O)) Choose();
        if (choosing is { IsCompleted: true } chosen)
        {
            choosing = null;
            ChooserAnswers++;
            if (chosen.IsCompletedSuccessfully && chosen.Result is { } path && making is null) Start(path);
        }
        if (making is not { IsCompleted: true } done) return;
        making = null;
        if (done.IsCompletedSuccessfully)
        {
            var artwork = ArtworkStore.Add(done.Result, name);
            LastStored = artwork.name;
            Toast.Show($"\"{artwork.name}\" is in My Artworks", group: TOASTS);
            if (FindObjectOfType<GridBuilder>() is { } grid && Library.Books.Find(Book.CompareByAlias(Book.SPECIAL_ALIAS_MY_IMAGES)) is { } book)
            {
                FindObjectOfType<GalleryHeaderBuilder>()?.Fill();
                grid.UpdatePages(book);
            }
        }
        else if (done.Exception?.InnerException is InvalidDataException bad) Toast.Show(bad.Message, 4f, group: TOASTS);
        else if (done.Exception?.InnerException is { } e) DebugLog.LogException(e);
    }

    /// <summary>Opens the desktop's file chooser for a photo (what a "New from photo" card does).</summary>
    public void Choose()
    {
        if (choosing is not null || making is not null) return;
        choosing = Task.Run(() => PhotoFileChooser.ChooseAsync(cancel?.Token ?? default));
    }

    private void Start(string path)
    {
        name = Path.GetFileNameWithoutExtension(path);
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        Toast.Show($"Making a picture from \"{Path.GetFileName(path)}\"...", group: TOASTS);
        making = Task.Run(() => PhotoImporter.ImportFile(path, cancel: token), token);
    }

    protected override void OnDestroy()
    {
        cancel?.Cancel();
    }
}
