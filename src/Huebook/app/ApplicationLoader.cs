using System.Collections;
using Huebook.Ads;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Web;
using Huebook.Network;

namespace Huebook.App;

/// <summary>
/// The start-up driver of the start scene. The first run in a process brings every service up and updates
/// the content; later runs (the menu sends the user back here once a day) only update the content. Both
/// then initialise advertising, keep the start screen up for more than six seconds and go to the menu.
/// </summary>
public sealed class ApplicationLoader : Component
{
    /// <summary>The start screen stays up until more than this has passed since the start routine began.</summary>
    public const double READY_AFTER_MS = 6000.0;
    public const uint LIBRARY_BATCH_SIZE = 9;
    public const uint CROSS_PROMO_BATCH_SIZE = 5;
    /// <summary>Seconds each start-up document may take, whole transfer: the settings, the index, the chunks and
    /// the cross-promotion run one after another, and the menu must come within 10 s whatever the server does.</summary>
    public const int STARTUP_REQUEST_TIMEOUT = 2;
    /// <summary>14 days.</summary>
    public const int BUNDLE_CACHE_EXPIRATION_DELAY = 1_209_600;
    /// <summary>100 MiB.</summary>
    public const long BUNDLE_CACHE_MAX_SPACE = 104_857_600;

    /// <summary>The effect clips of the start scene; handed to the effects manager on the first start.</summary>
    public SFXSettings? SFXSettings;

    private readonly GameStopwatch loadingTimer = new();

    private static bool initialized;
    private static readonly TimeSpan minUpdatePeriod = TimeSpan.FromHours(24);
    private static DateTime? lastUpdateTime;
    private static ApplicationContentUpdates updates = new();
    private static bool offline;

    static ApplicationLoader()
    {
        // A new host is a new process as far as the start-up is concerned.
        EngineLifecycle.RuntimeReset += () =>
        {
            initialized = false;
            lastUpdateTime = null;
            updates = new ApplicationContentUpdates();
            offline = false;
        };
    }

    /// <summary>True once the first full start of this process has finished.</summary>
    public static bool Initialized => initialized;

    /// <summary>When the last content update finished (the first use of the class before any).</summary>
    public static DateTime LastUpdateTime => lastUpdateTime ??= LocalClock.Now;

    /// <summary>The last content update is more than 24 hours old.</summary>
    public static bool ApplicationNeedUpdate => LocalClock.Now - LastUpdateTime > minUpdatePeriod;

    /// <summary>The last content-update index request had no answer from the server (failed, or only the kept copy
    /// was read): pictures not downloaded before cannot be had. False before the first request.</summary>
    public static bool Offline => offline;

    /// <summary>The content-update index read last; empty before the first one.</summary>
    public static ApplicationContentUpdates Updates => updates;

    /// <summary>Milliseconds since this loader's start routine began.</summary>
    public double ElapsedMilliseconds => loadingTimer.ElapsedSeconds * 1000.0;

    /// <summary>Share of the minimum start time gone by, 0 to 1, for the start screen.</summary>
    public float Progress => (float)Math.Clamp(ElapsedMilliseconds / READY_AFTER_MS, 0.0, 1.0);

    /// <summary>The readiness wait is over.</summary>
    public bool IsReady => ElapsedMilliseconds > READY_AFTER_MS;

    /// <summary>The menu scene has been asked for.</summary>
    public bool MenuRequested { get; private set; }

    protected override void Start() => StartRoutine(StartSequence());

    /// <summary>The start routine: a full start or a content update, advertising, the wait, the menu.</summary>
    public IEnumerator StartSequence()
    {
        loadingTimer.Reset();
        loadingTimer.Start();
        _ = LastUpdateTime;
        BundlePathResolver.ServerContentUrlProvider = () => updates.ServerContentUrl;

        if (initialized) yield return UpdateContent();
        else yield return Init();

        Guard("AdsManager.Init", () => AdsManager.Instance?.Init());

        while (!IsReady) yield return null;

        loadingTimer.Stop();
        DebugLog.LogFormat("{0:0.0} s to Startup", ElapsedMilliseconds / 1000.0);
        GoToMenu();
    }

    /// <summary>The first full start of the process.</summary>
    public IEnumerator Init()
    {
        // Before anything of this run writes: a temporary file now can only be left by a killed earlier run.
        Guard("StaleTempFiles", () => StaleTempFiles.Sweep(URLManager.DataPath));
        _ = GameFeature.Instance;
        yield return UpdateExternalSettings();

        Guard("CustomEventReporter", () =>
        {
            CustomEventReporter.Init();
            CustomEventReporter.EventStart();
        });
        Guard("MusicManager", () => _ = MusicManager.Instance);
        Guard("SFXManager", StartSoundEffects);
        Guard("InitCache", InitCache);
        yield return CopyBuiltinContent();

        yield return UpdateContent();

        initialized = true;
    }

    /// <summary>Remote settings: the server first, the cached copy when the server cannot be reached.</summary>
    public static IEnumerator UpdateExternalSettings()
    {
        _ = ExternalSettingsProvider.Instance;
        yield return ExternalSettingsProvider.Download();
    }

    private void StartSoundEffects()
    {
        var sfx = SFXManager.Instance;
        if (sfx is null) return;
        if (SFXSettings is null)
        {
            DebugLog.LogWarning("ApplicationLoader: the start scene has no sound-effect settings; effects stay silent.");
            return;
        }
        sfx.SfxContainer = SFXSettings.SfxContainer;
    }

    /// <summary>Every asset-bundle cache location keeps bundles 14 days and at most 100 MiB.</summary>
    public static void InitCache()
    {
        foreach (string path in AssetBundleCache.GetCachePaths())
        {
            var cache = AssetBundleCache.GetCacheByPath(path);
            if (cache is null) continue;
            cache.ExpirationDelay = BUNDLE_CACHE_EXPIRATION_DELAY;
            cache.MaximumAvailableStorageSpace = Math.Min(cache.MaximumAvailableStorageSpace, BUNDLE_CACHE_MAX_SPACE);
            DebugLog.LogFormat("Cache size: {0:#,0}, location: {1}", cache.MaximumAvailableStorageSpace, cache.Path);
        }
    }

    /// <summary>The built-in book, page and texture repositories, unless the data directory has them already.</summary>
    public static IEnumerator CopyBuiltinContent()
    {
        Guard("BuiltinRepositoryMerge", () => BuiltinRepositoryMerge.Prepare<Book>(URLManager.StreamingBookRepository, URLManager.LocalBookRepository));
        yield return CopyFile(URLManager.StreamingBookRepository, URLManager.LocalBookRepository, false);
        Guard("BuiltinRepositoryMerge", () => BuiltinRepositoryMerge.Prepare<Page>(URLManager.StreamingPageRepository, URLManager.LocalPageRepository));
        yield return CopyFile(URLManager.StreamingPageRepository, URLManager.LocalPageRepository, false);
        Guard("BuiltinRepositoryMerge", () => BuiltinRepositoryMerge.Prepare<Texture>(URLManager.StreamingTextureRepository, URLManager.LocalTextureRepository));
        yield return CopyFile(URLManager.StreamingTextureRepository, URLManager.LocalTextureRepository, false);
    }

    /// <summary>Copies <paramref name="src"/> (a path or an address) to <paramref name="dest"/>; an existing
    /// destination is kept unless <paramref name="forceReload"/>.</summary>
    public static IEnumerator CopyFile(string src, string dest, bool forceReload)
    {
        if (File.Exists(dest) && !forceReload)
        {
            DebugLog.Log("Copied file exists: \"" + dest + "\"");
            yield return null;
            yield break;
        }
        if (src.Contains("://", StringComparison.Ordinal))
        {
            WebAssetRequest request;
            try
            {
                request = WebAssetLoader.Get(src);
            }
            catch (Exception e) when (e is ArgumentException or UriFormatException)
            {
                DebugLog.LogError($"ApplicationLoader.CopyFile: \"{src}\" is not an address; \"{dest}\" is not written: {e.Message}");
                yield break;
            }
            request.OnBytesReceived(bytes =>
            {
                if (WriteFile(bytes, dest)) DebugLog.LogFormat("Downloaded {0} bytes from \"{1}\"", bytes.Length, src);
            });
            yield return request.Start();
            yield break;
        }
        if (File.Exists(src))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(src);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.LogError($"ApplicationLoader.CopyFile: cannot read \"{src}\": {e.Message}");
                yield break;
            }
            if (WriteFile(bytes, dest)) DebugLog.LogFormat("Copied {0} bytes from \"{1}\" to \"{2}\"", bytes.Length, src, dest);
            yield break;
        }
        yield return null;
    }

    private static bool WriteFile(byte[] bytes, string dest)
    {
        try
        {
            URLManager.BytesToFile(bytes, dest);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError($"ApplicationLoader.CopyFile: cannot write \"{dest}\": {e.Message}");
            return false;
        }
    }

    /// <summary>The content update: index, chunks, notifications, page status, library save, cross-promotion, stickers.</summary>
    public static IEnumerator UpdateContent()
    {
        DebugLog.LogFormat("{0}: ApplicationLoader.UpdateContent", LocalClock.Now);
        string indexUrl = ApplicationSettingsProvider.Current.ContentUpdateURL;
        if (string.IsNullOrWhiteSpace(indexUrl))
        {
            DebugLog.LogWarning("ApplicationLoader.UpdateContent: no content-update address; the library keeps what it has.");
        }
        else
        {
            yield return RequestContentUpdateIndex(indexUrl);
        }

        yield return UpdateLibrary();

        yield return NotificationManager.RequestAuthorization();

        Guard("notifications", NotificationManager.ScheduleNotifications);
        Guard("page status", RefreshPageStatus);
        SaveLibrary();
        yield return CrossPromoBatch().Start();

        Guard("StickerWizard.Update", StickerWizard.Instance.Update);
        lastUpdateTime = LocalClock.Now;
    }

    /// <summary>Requests the content-update index from the server, or its kept copy when the server does not answer;
    /// <see cref="Offline"/> tells which.</summary>
    public static IEnumerator RequestContentUpdateIndex(string indexUrl)
    {
        var request = WebAssetLoader.Get(indexUrl)
            .Caching(CachingStrategy.RemoteFirst, URLManager.GetCacheLocationFromUrl)
            .Timeout(STARTUP_REQUEST_TIMEOUT)
            .Validate(DocumentCheck.Json<ApplicationContentUpdates>())
            .OnTextReceived(OnContentUpdateIndexLoaded)
            .OnSuccess(www => offline = www.Uri.IsFile)
            .OnError(www =>
            {
                offline = true;
                DebugLog.LogErrorFormat("Update loader error: \"{0}\"", www.Error);
            });
        yield return request.Start();
    }

    /// <summary>Reads the content-update index. Text that is not an index is logged and the previous index stays.</summary>
    public static void OnContentUpdateIndexLoaded(string index)
    {
        index ??= "";
        DebugLog.LogFormat("Loading content updates: {0} bytes", index.Length);
        ApplicationContentUpdates? read;
        try
        {
            read = JsonObjectSerializer.FromJson<ApplicationContentUpdates>(index);
        }
        catch (JsonFormatException e)
        {
            DebugLog.LogError("ApplicationLoader.OnContentUpdateIndexLoaded: the content-update index cannot be read; the previous one stays: " + e.Message);
            return;
        }
        if (read is null)
        {
            DebugLog.LogError("ApplicationLoader.OnContentUpdateIndexLoaded: the content-update index is empty; the previous one stays.");
            return;
        }
        read.ServerContentUrl ??= "";
        read.ContentUpdates ??= new List<string>();
        if (read.ServerContentUrl.Length > 0 && !RemoteAddress.IsContent(read.ServerContentUrl, out string why))
        {
            // Bundle names are joined to this address; anything but the content server would open local files.
            DebugLog.LogWarning($"ApplicationLoader.OnContentUpdateIndexLoaded: the content server address \"{AssetBundleNames.ForLog(read.ServerContentUrl)}\" is refused: {why}; server bundles have no address.");
            read.ServerContentUrl = "";
        }
        updates = read;
        DebugLog.LogFormat("\t Content updates URL: {0}", updates.ServerContentUrl);
        DebugLog.LogFormat("\t Content updates entries: {0} total", updates.ContentUpdates.Count);
    }

    /// <summary>Every chunk of the index, at most 9 at a time; a chunk read once comes from its cache file after.</summary>
    public static IEnumerator UpdateLibrary()
    {
        DebugLog.Log("Updating library....");
        var batch = WebAssetLoader.Batch(LIBRARY_BATCH_SIZE);
        var chunks = updates.ContentUpdates;
        for (int i = 0; i < chunks.Count; i++)
        {
            string address = chunks[i];
            if (!RemoteAddress.IsContent(address, out string why))
            {
                DebugLog.LogWarning($"ApplicationLoader.UpdateLibrary: entry {i} of the content-update index is refused: {why}.");
                continue;
            }
            WebAssetRequest request;
            try
            {
                request = WebAssetLoader.Get(address);
            }
            catch (Exception e) when (e is ArgumentException or UriFormatException)
            {
                DebugLog.LogWarning($"ApplicationLoader.UpdateLibrary: entry {i} of the content-update index is not an address; skipped: {e.Message}");
                continue;
            }
            batch.Add(request
                .Caching(CachingStrategy.LocalFirst, URLManager.GetCacheLocationFromUrl)
                .Timeout(STARTUP_REQUEST_TIMEOUT)
                .Validate(ContentLibrary.ChunkProblem)
                .OnTextReceived(Library.AddChunkFromJSON));
        }
        yield return batch.Start();
    }

    /// <summary>Every page's status from its saves, and the built-in books "All", "In Progress" and "Completed" from that.</summary>
    public static void RefreshPageStatus()
    {
        var books = Library.Books;
        var all = books.BookAll;
        var inProgress = books.InProgress;
        var completed = books.Completed;
        foreach (var page in Library.Pages.Items.ToArray())
        {
            page.UpdatePageStatus();
            all?.AddPage(page);
            if (!page.HasSavedState) continue;
            if (page.Completed)
            {
                inProgress?.RemovePage(page);
                completed?.AddPage(page);
            }
            else
            {
                completed?.RemovePage(page);
                inProgress?.AddPage(page);
            }
        }
    }

    private static void SaveLibrary()
    {
        try
        {
            Library.Save(ContentLibrary.Shelf.All);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError("ApplicationLoader: the library could not be saved: " + e.Message);
        }
    }

    /// <summary>The cross-promotion offers and creatives, each when enabled; completion runs after success and error alike.</summary>
    public static WebAssetRequestBatch CrossPromoBatch()
    {
        var batch = WebAssetLoader.Batch(CROSS_PROMO_BATCH_SIZE);
        var settings = ApplicationSettingsProvider.Current;
        if (ExternalSettingsProvider.CrossPromoEnabled)
        {
            AddDocument(batch, settings.CrossPromoURL, DocumentCheck.Json<CrossPromoOffersConfig>(), CrossPromoManager.LoadConfig,
                www => DebugLog.LogErrorFormat("CrossPromo loader error: {0}", www.Error), CrossPromoManager.Randomize);
        }
        if (ExternalSettingsProvider.CrossPromoCreativesEnabled)
        {
            AddDocument(batch, settings.CrossPromoCreativeConfigURL, DocumentCheck.Json<CrossPromoCreativeConfig>(), CrossPromoCreativeManager.LoadConfig,
                www => DebugLog.LogErrorFormat("CrossPromoCreativesConfig loader error: {0}", www.Error), FullscreenCreativeBehaviour.RandomizeCreative);
        }
        return batch;
    }

    private static void AddDocument(WebAssetRequestBatch batch, string url, Func<byte[], string?> check, Action<string> read, Action<WebRequest> failed, Action completed)
    {
        WebAssetRequest request;
        try
        {
            request = WebAssetLoader.Get(url);
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException)
        {
            DebugLog.LogError($"ApplicationLoader: \"{url}\" is not an address; not requested: {e.Message}");
            return;
        }
        batch.Add(request
            .Caching(CachingStrategy.RemoteFirst, URLManager.GetCacheLocationFromUrl)
            .Timeout(STARTUP_REQUEST_TIMEOUT)
            .Validate(check)
            .OnTextReceived(read)
            .OnError(failed)
            .OnCompleted(completed));
    }

    private void GoToMenu()
    {
        string menu = GameManager.MenuSceneName;
        if (!SceneManager.IsRegistered(menu))
        {
            DebugLog.LogError($"ApplicationLoader: the menu scene \"{menu}\" is not registered; staying on the start screen.");
            return;
        }
        MenuRequested = true;
        GameManager.GoToMenuScene();
    }

    // A fault in another subsystem is logged; the start-up goes on to the menu.
    private static void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            DebugLog.LogError($"ApplicationLoader: {what} failed: {e.Message}");
            DebugLog.LogException(e);
        }
    }
}
