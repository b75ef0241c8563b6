using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// Where a page's saved progress and preview live, and when each page was last saved. The files are named
/// by the MD5 digest of the page alias, so any alias gives a plain file name inside the saves folder.
/// </summary>
public static class ImageStatePaths
{
    public const string SAVEGAME_FILE_EXTENSION = ".cbsave";
    public const string SAVEGAME_PREVIEW_EXTENSION = ".jpg";
    public const int PREVIEW_SIZE = 1024;

    private static readonly Dictionary<Page, DateTime> savedGamesDates = new();

    static ImageStatePaths()
    {
        EngineLifecycle.RuntimeReset += savedGamesDates.Clear;
    }

    public static string GetSaveGamePath(Page page) => Path.Combine(URLManager.SavedGamesPath, FileStem(page) + SAVEGAME_FILE_EXTENSION);

    public static string GetPreviewPath(Page page) => Path.Combine(URLManager.SavedGamesPath, FileStem(page) + SAVEGAME_PREVIEW_EXTENSION);

    /// <summary>A save file exists or is being written.</summary>
    public static bool SavedStateExists(Page page)
    {
        string path = GetSaveGamePath(page);
        return PictureSaveWriter.IsPending(path) || File.Exists(path);
    }

    /// <summary>A preview exists or is being written with a save.</summary>
    public static bool HasPreview(Page page) => PictureSaveWriter.IsPending(GetSaveGamePath(page)) || File.Exists(GetPreviewPath(page));

    /// <summary>Blocks until a save of the page still being written is on disk.</summary>
    public static void WaitForPendingSave(Page page) => PictureSaveWriter.Wait(GetSaveGamePath(page));

    /// <summary>Reads the page's preview file into a new texture (trilinear; the stored image's size). The file
    /// must exist; one that cannot be decoded raises <see cref="InvalidDataException"/>.</summary>
    public static Texture2D LoadPagePreview(Page page)
    {
        WaitForPendingSave(page);
        string path = GetPreviewPath(page);
        byte[] bytes = File.ReadAllBytes(path);
        var texture = new Texture2D(PREVIEW_SIZE, PREVIEW_SIZE) { FilterMode = FilterMode.Trilinear };
        if (texture.LoadImage(bytes)) return texture;
        EngineObject.DestroyImmediate(texture);
        throw new InvalidDataException($"The preview \"{path}\" is not an image.");
    }

    /// <summary>Sets or replaces the page's save date.</summary>
    public static void RegisterSaveGame(Page page, DateTime time)
    {
        ArgumentNullException.ThrowIfNull(page);
        savedGamesDates[page] = time;
    }

    /// <summary>Forgets the page's save date (the picture was restarted).</summary>
    public static bool UnregisterSaveGame(Page page) => page is not null && savedGamesDates.Remove(page);

    public static bool HasSaveGame(Page page) => page is not null && savedGamesDates.ContainsKey(page);

    /// <summary>The page's save date, or the minimum date when it was never saved.</summary>
    public static DateTime GetSaveGameDate(Page page) =>
        page is not null && savedGamesDates.TryGetValue(page, out var date) ? date : DateTime.MinValue;

    private static string FileStem(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        return EncodingService.Instance.GetMD5Hash(page.Alias ?? "");
    }
}
