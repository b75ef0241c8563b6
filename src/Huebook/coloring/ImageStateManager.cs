using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// Owns the saved progress of the picture being coloured: opens or starts it when a picture loads, takes every
/// colour change, and writes the save file and the preview when progress is saved. Both files of a page are
/// named by the MD5 digest of the page alias and written through a temporary file.
/// </summary>
public sealed class ImageStateManager : AbstractSingleton<ImageStateManager>, IImageStateStore
{
    public const string SAVEGAME_FILE_EXTENSION = ImageStatePaths.SAVEGAME_FILE_EXTENSION;
    public const string SAVEGAME_PREVIEW_EXTENSION = ImageStatePaths.SAVEGAME_PREVIEW_EXTENSION;
    public const int PREVIEW_SIZE = ImageStatePaths.PREVIEW_SIZE;
    public const int PREVIEW_QUALITY = 90;

    /// <summary>Appended to a save file that could not be read; the copy is kept beside the new progress.</summary>
    public const string DAMAGED_SAVE_SUFFIX = DamagedFile.SUFFIX;

    private ISavedImageState currentState = new SavedImageStateSimple();

    /// <summary>The saved progress of the open picture; a state without a page until one is opened.</summary>
    public static ISavedImageState State
    {
        get => Instance.currentState;
        set => Instance.currentState = value ?? new SavedImageStateSimple();
    }

    public static bool IsAnyStatePresent => State is { ParentPage: not null };

    /// <summary>Makes the pictures keep their progress here.</summary>
    public static void Install() => ColoringServices.StateStore = Instance;

    /// <summary>
    /// Opens the page's progress. The page open already keeps its in-memory state; otherwise the save file is
    /// read, or a new uncoloured state is started (counted as a picture played). A save file whose content is
    /// damaged is logged and set aside, and the picture starts uncoloured. A file that cannot be read at all
    /// throws <see cref="IOException"/> and leaves no page open, so nothing is written over it.
    /// </summary>
    public static void CreateOrLoad(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var current = State;
        if (current.ParentPage is not null && current.ParentPage.Equals(page)) return;

        string path = GetSaveGamePath(page);
        // A save of this page still on its way to disk is what must be read.
        PictureSaveWriter.Wait(path);
        if (File.Exists(path))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The file may well be sound: the previous page's state must not be written under this picture,
                // and this picture's progress must not replace the file.
                State = new SavedImageStateSimple();
                throw new IOException($"ImageStateManager: the saved progress of {page} cannot be read from \"{path}\": {e.Message}", e);
            }
            if (TryRead(bytes, out var loaded, out string problem))
            {
                loaded!.ParentPage = page;
                State = loaded;
                return;
            }
            DebugLog.LogError($"ImageStateManager: the saved progress of {page} is damaged ({problem}); the picture starts uncoloured.");
            SetAside(path);
            URLManager.CreatePath(URLManager.SavedGamesPath);
            State = new SavedImageStateSimple(page);
            return;
        }

        GameFeature.UserProperties.TotalImagesPlayed += 1;
        URLManager.CreatePath(URLManager.SavedGamesPath);
        State = new SavedImageStateSimple(page);
    }

    public static void Update(int regionID, int materialID, Color color) => State.UpdateRegion(regionID, materialID, color);

    /// <summary>Writes the save file of the open page now; failures are logged and the in-memory state stays.</summary>
    public static void Save()
    {
        try
        {
            var page = State.ParentPage ?? throw new InvalidOperationException("ImageStateManager.Save: no picture is open; there is nothing to save.");
            string path = GetSaveGamePath(page);
            // The worker must not put an older snapshot back after this write.
            PictureSaveWriter.Wait(path);
            AtomicFile.WriteAllText(path, State.ToSaveGame());
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    /// <summary>
    /// Records the save date and takes a snapshot of the state and of the preview's pixels; the save file and the
    /// preview are written on a worker (<see cref="WaitForPendingSave"/> waits for them). Without a preview the
    /// last one is kept. Failures are logged.
    /// </summary>
    public static void Save(Texture2D? preview)
    {
        try
        {
            var page = State.ParentPage ?? throw new InvalidOperationException("ImageStateManager.Save: no picture is open; there is nothing to save.");
            RegisterSaveGame(page, LocalClock.Now);
            string text = State.ToSaveGame();
            Color32[]? pixels = null;
            int width = 0, height = 0;
            if (preview is null || preview.IsDestroyed) DebugLog.LogWarning($"ImageStateManager.Save: no preview of {page} was captured; the last one is kept.");
            else
            {
                (width, height) = (preview.Width, preview.Height);
                pixels = PictureSaveWriter.RentPixels(width * height);
                preview.GetPixels32(pixels);
            }
            PictureSaveWriter.Queue(GetSaveGamePath(page), text, GetPreviewPath(page), pixels, width, height, PREVIEW_QUALITY);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    /// <summary>Writes a throwaway state's text on a worker, so the first save does not compile the serializer.</summary>
    public static void WarmSaving() => Task.Run(() =>
    {
        var scratch = new SavedImageStateSimple();
        scratch.UpdateRegion(0, 1, Color.White);
        scratch.ToSaveGame();
    });

    /// <summary>Blocks until the page's save file and preview queued by <see cref="Save(Texture2D?)"/> are on disk (or failed).</summary>
    public static void WaitForPendingSave(Page page) => PictureSaveWriter.Wait(GetSaveGamePath(page));

    /// <summary>Blocks until every queued save is on disk (or failed).</summary>
    public static void WaitForPendingSaves() => PictureSaveWriter.WaitAll();

    /// <summary>Writes the preview as JPEG of quality 90; failures are logged.</summary>
    public static void SavePreview(Texture2D? preview)
    {
        try
        {
            var page = State.ParentPage ?? throw new InvalidOperationException("ImageStateManager.SavePreview: no picture is open; no preview is written.");
            if (preview is null || preview.IsDestroyed)
            {
                DebugLog.LogWarning($"ImageStateManager.SavePreview: no preview of {page} was captured; the last one is kept.");
                return;
            }
            WaitForPendingSave(page);
            AtomicFile.WriteAllBytes(GetPreviewPath(page), preview.EncodeToJPG(PREVIEW_QUALITY));
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    /// <summary>Restarts the open picture: its save date is forgotten, an uncoloured state is written at once and the preview removed.</summary>
    public static void Reset()
    {
        var page = State.ParentPage;
        if (page is not null) ImageStatePaths.UnregisterSaveGame(page);
        State.Reset();
        Save();
        if (page is null) return;
        // Save above waited for the writer, so no older preview can come back after this.
        try
        {
            string preview = GetPreviewPath(page);
            if (File.Exists(preview)) File.Delete(preview);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogException(e);
        }
    }

    public static string GetSaveGamePath(Page page) => ImageStatePaths.GetSaveGamePath(page);

    public static string GetPreviewPath(Page page) => ImageStatePaths.GetPreviewPath(page);

    public static bool SavedStateExists(Page page) => ImageStatePaths.SavedStateExists(page);

    public static bool HasPreview(Page page) => ImageStatePaths.HasPreview(page);

    public static Texture2D LoadPagePreview(Page page) => ImageStatePaths.LoadPagePreview(page);

    public static void RegisterSaveGame(Page page, DateTime time) => ImageStatePaths.RegisterSaveGame(page, time);

    public static bool HasSaveGame(Page page) => ImageStatePaths.HasSaveGame(page);

    public static DateTime GetSaveGameDate(Page page) => ImageStatePaths.GetSaveGameDate(page);

    /// <summary>Reads a save file's text; false with the reason when it is not a saved state.</summary>
    public static bool TryRead(ReadOnlySpan<byte> utf8, out SavedImageStateSimple? state, out string problem)
    {
        state = null;
        problem = "";
        try
        {
            state = JsonObjectSerializer.FromJson<SavedImageStateSimple>(utf8);
        }
        catch (Exception e) when (e is JsonFormatException or InvalidCastException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
        if (state is not null) return true;
        problem = "the file holds no saved state";
        return false;
    }

    // Keeps the unreadable file for inspection; the next save writes a sound one in its place.
    private static void SetAside(string path) => DamagedFile.SetAside(path, "ImageStateManager");

    void IImageStateStore.CreateOrLoad(Page page) => CreateOrLoad(page);

    void IImageStateStore.Update(int regionID, int materialID, Color color) => Update(regionID, materialID, color);

    bool IImageStateStore.TryGetRegion(int regionID, out int materialID, out Color color)
    {
        materialID = 0;
        color = Color.Clear;
        if (regionID < 0 || !State.TryGetRegion((uint)regionID, out var record) || record is null) return false;
        materialID = record.MaterialID;
        color = record.Color;
        return true;
    }

    IReadOnlyList<ISavedStickerState> IImageStateStore.Stickers => State.Stickers;

    void IImageStateStore.SetStickers(IEnumerable<ISavedStickerState> stickers)
    {
        var list = State.Stickers;
        list.Clear();
        foreach (var s in stickers) list.Add(new SavedStickerState(s.ID, s.Position, s.Rotation, s.Scale));
    }

    void IImageStateStore.SaveWithPreview()
    {
        Texture2D? preview = null;
        var generator = PreviewGenerator.Active;
        if (generator is null) DebugLog.LogWarning("ImageStateManager: no preview camera in this scene; the progress is saved without a new preview.");
        else
        {
            try
            {
                preview = generator.CapturePreview(PREVIEW_SIZE);
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
        }
        Save(preview);
    }

    void IImageStateStore.Reset() => Reset();
}
