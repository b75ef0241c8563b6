using System.Globalization;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

namespace Huebook.Content;

/// <summary>One colourable picture of the catalogue, with its availability and saved-state flags.</summary>
public sealed class Page : IHaveID<uint>, IEquatable<Page>, ISerializationCallbackReceiver
{
    public const string DATE_FORMAT = "yyyyMMdd";

    /// <summary>Pages count as new for this many days after their availability date.</summary>
    public const double NEW_PICTURE_DAYS = 8.0;

    // Server preview bundles carry their publication date at this position of their name.
    public const int BUNDLE_DATE_INDEX = 18;
    public const int BUNDLE_DATE_MIN_LENGTH = 27;

    public uint id;
    public bool futurePicture;
    public bool notificationScheduled;
    public bool completed;
    public ResourceLocation resource = new();
    public uint textureID;
    public string alias = "";
    public string from = "";

    private bool isNewPicture;
    private DateTime availableFrom;
    private bool hasSavedState;
    private IImageAsset? cachedImageData;

    public static readonly CultureInfo Culture = CreateCulture();
    public static readonly IComparer<Page> IDComparer = Comparer<Page>.Create(CompareIds);
    public static readonly IComparer<Page> AvailabilityComparer = Comparer<Page>.Create(CompareAvailability);
    public static readonly IComparer<Page> SaveGameDateComparer = Comparer<Page>.Create(CompareSaveGameDates);

    public Page()
    {
    }

    public Page(uint id, string resourceName, string bundleName, uint textureId)
        : this(id, resourceName, bundleName, resourceName, textureId)
    {
    }

    public Page(uint id, string resourceName, string bundleName, string alias, uint textureId)
    {
        this.id = id;
        resource = new ResourceLocation(resourceName, bundleName);
        this.alias = alias ?? "";
        textureID = textureId;
        isNewPicture = true;
        futurePicture = true;
        notificationScheduled = false;
    }

    public uint ID => id;

    public string Alias => alias;

    public string Name => alias;

    public bool Completed
    {
        get => completed;
        set => completed = value;
    }

    /// <summary>Available for less than eight days, or not yet available; cleared once a save exists.</summary>
    public bool IsNewPicture
    {
        get => isNewPicture;
        set => isNewPicture = value;
    }

    public bool IsFuturePicture => futurePicture;

    public bool IsNotificationScheduled
    {
        get => notificationScheduled;
        set => notificationScheduled = value;
    }

    /// <summary>A saved coloring state and its preview exist on disk (once seen, never cleared here).</summary>
    public bool HasSavedState => hasSavedState;

    public ResourceLocation Location => resource;

    /// <summary>The picture asset last loaded for this page.</summary>
    public IImageAsset? CachedImageData
    {
        get => cachedImageData;
        set => cachedImageData = value;
    }

    public uint TextureID
    {
        get => textureID;
        set => textureID = value;
    }

    public DateTime AvailableFrom
    {
        get => availableFrom;
        set => availableFrom = value;
    }

    /// <summary>The location of the preview texture, or null when the texture repository has no such record.</summary>
    public ResourceLocation? PreviewResource => Library.Textures.Get(textureID)?.Location;

    public static bool TryParseDateTime(string? text, out DateTime date)
    {
        if (text is null)
        {
            date = DateTime.MinValue;
            return false;
        }
        return DateTime.TryParseExact(text, DATE_FORMAT, Culture, DateTimeStyles.None, out date);
    }

    /// <summary>Built-in pictures load from the packaged bundles, the user's own from the data directory, all others from the content server. The preview
    /// follows the picture's bundle, not the preview texture's.</summary>
    public BundlePathResolverMethod GetResolver() =>
        ResourceLocation.IsUserBundle(resource?.BundleName) ? BundlePathResolver.AsUserContent
        : ResourceLocation.IsBuiltinBundle(resource?.BundleName) ? BundlePathResolver.AsBuiltinContent : BundlePathResolver.AsCommonContent;

    /// <summary>
    /// The preview: the user's own coloured one as soon as a save and its preview exist, otherwise the
    /// catalogue preview from its bundle. The callback receives null when neither can be had.
    /// </summary>
    public void LoadPreviewAsync(Action<Texture2D?> callback)
    {
        using var sample = PerformanceLogger.Instance.Sample("Page.LoadPreviewAsync");
        var loader = MonoResourceLoader.Instance;
        if (loader is not null && ImageStatePaths.SavedStateExists(this) && ImageStatePaths.HasPreview(this))
        {
            // Bytes from disk are read and decoded on a worker: a file that is slow to read or to decode must
            // never hold the gallery's frame.
            var reading = Task.Run(() => ImageStatePaths.LoadPagePreview(this));
            loader.StartRoutine(FinishOwnPreview(reading, callback));
            return;
        }
        LoadCataloguePreview(callback);
    }

    private System.Collections.IEnumerator FinishOwnPreview(Task<Texture2D> reading, Action<Texture2D?> callback)
    {
        while (!reading.IsCompleted) yield return null;
        if (reading.IsCompletedSuccessfully)
        {
            ownPreviewHandedOut = true;
            callback(reading.Result);
            yield break;
        }
        var e = reading.Exception?.GetBaseException();
        if (e is not (IOException or InvalidDataException or UnauthorizedAccessException)) DebugLog.LogException(e!);
        // A damaged own preview falls back to the catalogue's.
        else DebugLog.LogWarning($"Page.LoadPreviewAsync: the saved preview of \"{alias}\" cannot be read ({e.Message})");
        LoadCataloguePreview(callback);
    }

    private void LoadCataloguePreview(Action<Texture2D?> callback)
    {
        ownPreviewHandedOut = false;
        MonoResourceLoader.LoadAsync(PreviewResource!, GetResolver(), callback);
    }

    // Which preview was handed out last: the file existing says nothing when it could not be read and the
    // catalogue's texture, which belongs to its bundle, went out instead.
    [NonSerialized] private bool ownPreviewHandedOut;

    /// <summary>The last preview handed out was read from the user's own file, so it is the caller's to destroy.</summary>
    public bool PreviewIsOwn => ownPreviewHandedOut;

    /// <summary>
    /// Releases the catalogue preview and returns false; returns true, releasing nothing, when the preview
    /// was read from the user's own file: that texture is the caller's to destroy.
    /// </summary>
    public bool UnloadPreview()
    {
        using var sample = PerformanceLogger.Instance.Sample("Page.UnloadPreview");
        if (ownPreviewHandedOut) return true;
        if (PreviewResource is { } preview) MonoResourceLoader.UnloadResource(preview);
        return false;
    }

    /// <summary>Loads the page's picture asset; it is kept in <see cref="CachedImageData"/> and handed on.</summary>
    public void LoadImageDataAsync<T>(Action<T?> callback) where T : class
    {
        MonoResourceLoader.LoadAsync<T>(resource, GetResolver(), asset =>
        {
            cachedImageData = asset as IImageAsset;
            callback?.Invoke(asset);
        });
    }

    /// <summary>Recomputes the availability date and the future and new flags from the current local time.</summary>
    public void UpdateAvailability()
    {
        if (!TryParseDateTime(from, out var date))
        {
            string? bundle = PreviewResource?.BundleName;
            if (bundle is null || bundle.Length < BUNDLE_DATE_MIN_LENGTH
                || !TryParseDateTime(bundle.Substring(BUNDLE_DATE_INDEX, DATE_FORMAT.Length), out date))
            {
                date = DateTime.MinValue;
            }
        }
        availableFrom = date;
        DateTime now = LocalClock.Now;
        futurePicture = availableFrom > now;
        isNewPicture = (now - availableFrom).TotalDays < NEW_PICTURE_DAYS;
    }

    /// <summary>Availability, then the saved-state flags from the save and preview files on disk.</summary>
    public void UpdatePageStatus()
    {
        UpdateAvailability();
        string savePath = ImageStatePaths.GetSaveGamePath(this);
        if (!ImageStatePaths.SavedStateExists(this) || !ImageStatePaths.HasPreview(this)) return;
        isNewPicture = false;
        hasSavedState = true;
        futurePicture = false;
        notificationScheduled = true;
        // A save still being written registered its date when it was taken.
        if (PictureSaveWriter.IsPending(savePath)) return;
        try
        {
            ImageStatePaths.RegisterSaveGame(this, File.GetLastWriteTime(savePath));
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    public bool Equals(Page? other) => other is not null && other.id == id;

    public override bool Equals(object? obj) => obj is Page other && other.id == id;

    public override int GetHashCode() => (int)id;

    public override string ToString() => $"Page {id} \"{alias}\"";

    private static int CompareIds(Page? a, Page? b) => a is null || b is null ? 0 : a.id.CompareTo(b.id);

    private static int CompareAvailability(Page? a, Page? b) =>
        a is null || b is null ? 0 : a.availableFrom.Ticks.CompareTo(b.availableFrom.Ticks);

    private static int CompareSaveGameDates(Page? a, Page? b) =>
        a is null || b is null ? 0 : ImageStatePaths.GetSaveGameDate(a).Ticks.CompareTo(ImageStatePaths.GetSaveGameDate(b).Ticks);

    // Builds that carry no culture data parse the same digits with the invariant culture.
    private static CultureInfo CreateCulture()
    {
        try
        {
            return CultureInfo.GetCultureInfo("en-US");
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        resource ??= new ResourceLocation();
        alias ??= "";
        from ??= "";
    }
}
