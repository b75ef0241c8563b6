using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;

namespace Huebook.Artworks;

/// <summary>
/// Brings a photo to the create screen: one dropped onto the gallery, or one chosen with Ctrl+O or the
/// "New from photo" card in the desktop's file chooser, or in the app's own browser when the desktop has none.
/// </summary>
public sealed class PhotoDropImporter : Component
{
    private Task<PhotoChooserAnswer>? choosing;
    private CancellationTokenSource? cancel;
    private PhotoFileBrowser? subscribed;

    /// <summary>How many times the file chooser was asked and has answered (a path, none, or no chooser at all).</summary>
    public int ChooserAnswers { get; private set; }

    private static PhotoCreateScreen? Screen => FindObjectOfType<PhotoCreateScreen>(includeInactive: true);

    private static PhotoFileBrowser? Browser => FindObjectOfType<PhotoFileBrowser>(includeInactive: true);

    protected override void Start()
    {
        subscribed = Browser;
        if (subscribed is not null) subscribed.Chosen += Open;
    }

    protected override void Update()
    {
        if (Input.DroppedFiles.Count > 0) Open(Input.DroppedFiles[0]);
        bool control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.O)) Choose();
        if (choosing is not { IsCompleted: true } chosen) return;
        choosing = null;
        ChooserAnswers++;
        if (!chosen.IsCompletedSuccessfully) return;
        if (chosen.Result.Path is { } path) Open(path);
        else if (!chosen.Result.Available) Browser?.Show();
    }

    /// <summary>Asks for a photo: the desktop's file chooser, else the app's own browser.</summary>
    public void Choose()
    {
        if (choosing is not null || Screen is { IsMaking: true } || Browser is { IsShown: true }) return;
        cancel ??= new CancellationTokenSource();
        var token = cancel.Token;
        choosing = PhotoCreateScreen.WakingWhenDone(Task.Run(() => PhotoFileChooser.ChooseAsync(token)));
    }

    /// <summary>Shows the create screen for the photo, unless a picture is being made.</summary>
    public void Open(string path)
    {
        if (Screen is not { } screen || screen.IsMaking) return;
        Browser?.Close();
        screen.Show(path);
    }

    protected override void OnDestroy()
    {
        cancel?.Cancel();
        if (subscribed is not null) subscribed.Chosen -= Open;
    }
}
