/*
 * Lists the kinds of document to fuzz and gives each one valid samples, a reader and a test for
 * the exceptions that reader may throw. FuzzRunner asks a target for its samples once, mutates
 * them and calls the reader on a new thread for each input. A reader that returns true is fine,
 * false counts as a lost save, and an escaping exception is put to the Documented test. Samples
 * come from the repository or are built here, and readers that need a file write it to a scratch
 * directory.
 */
using System.IO.Compression;
using System.Text;
using Huebook.Ads;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;
using Huebook.Network;
using Huebook.Palette;
using Huebook.UI;

namespace Huebook.Fuzz;

/// <summary>Every document type the app reads from disk or the network, with real samples and its real reader.</summary>
public static class FuzzTargets
{
    /// <summary>
    /// Set when the class is first used. Outside the repository this throws, and each use of the
    /// class then fails with a TypeInitializationException.
    /// </summary>
    private static readonly string root = FindRepositoryRoot();
    private static readonly string scratch = Scratch();

    /// <summary>
    /// Samples are delegates, so none is read until its target runs. The runner mixes the name into
    /// the seed, so renaming a target changes its mutations, while reordering the list does not.
    /// NoneEscapes is for readers that must deal with bad input themselves: any exception from them
    /// counts as a fault.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new("built-in settings", () => [File("src/Huebook/Resources/settings.txt")],
            b => Ok(() => ApplicationSettings.FromJSON(Text(b))), e => e is JsonFormatException),
        new("remote settings", () => [File("content-src/server/settings/external_settings.json")], RemoteSettings, FuzzTarget.NoneEscapes),
        new("content index", () => [Index()], b => Ok(() =>
        {
            // A problem that DocumentCheck reports ends here as a normal result. Only documents
            // that pass the check go on to the loader, which then has to cope with them.
            if (DocumentCheck.JsonProblem<ApplicationContentUpdates>(b) is null) ApplicationLoader.OnContentUpdateIndexLoaded(Text(b));
        }), FuzzTarget.NoneEscapes),
        new("library chunk", () => [Chunk()], b => Ok(() =>
        {
            if (ContentLibrary.ChunkProblem(b) is null) new ContentLibrary().AddChunkFromJSON(Text(b));
        }), FuzzTarget.NoneEscapes),
        new("repository", () => [File("src/Huebook/StreamingAssets/Repositories/default_page_repository.json"),
            File("src/Huebook/StreamingAssets/Repositories/default_book_repository.json"),
            File("src/Huebook/StreamingAssets/Repositories/default_texture_repository.json")], Repository, FuzzTarget.NoneEscapes),
        new("save", () => [Save()], SaveSurvives, FuzzTarget.NoneEscapes),
        new("save preview", () => [SavePreview()], Decodes, FuzzTarget.NoneEscapes),
        new("user palette", () => [Encoding.UTF8.GetBytes("{\"colors\":[\"#ff0000\",\"#00ff7f\",\"#123456\"],\"materials\":[1,1,2]}")],
            b => Ok(() => JsonObjectSerializer.FromJson<UserPalette>(b)), e => e is JsonFormatException),
        new("skin", () => [File("src/Huebook/Resources/Skins/default.json")], b => Ok(() => SkinProvider.Parse(Text(b), "fuzz")), FuzzTarget.NoneEscapes),
        new("palette", () => [File("src/Huebook/Resources/Palettes/default.json")],
            b => Ok(() => JsonObjectSerializer.FromJson<LegacyPalette>(b)), e => e is JsonFormatException),
        new("bundle zip", () => [File("src/Huebook/StreamingAssets/Bundles/content.pixel-art")], OpensBundle, FuzzTarget.NoneEscapes),
        new("bundle manifest", () => [Entry("content.pixel-art", "manifest.json")], b => OpensBundle(WithManifest(b)), FuzzTarget.NoneEscapes),
        new("numbered picture record", () => [NumberedRecord()],
            b => Ok(() => BinaryRecordSerializer.FromBytes<ImageDataNumbered>(b)), e => e is InvalidDataException),
        new("pixel picture record", () => [Entry("content.pixel-art", "pixel-fox.bin"), Entry("content.pixel-art", "pixel-frog.bin")],
            b => Ok(() => BinaryRecordSerializer.FromBytes<PixelImageAsset>(b)), e => e is InvalidDataException),
        new("cross-promotion offers", () => [File("content-src/server/crosspromo/offers.json")], b => Ok(() =>
        {
            // Loading alone might not show an offer that breaks in use, so offers are also drawn
            // from the loaded config.
            if (DocumentCheck.JsonProblem<CrossPromoOffersConfig>(b) is not null) return;
            CrossPromoManager.LoadConfig(Text(b));
            CrossPromoManager.Randomize();
            _ = CrossPromoManager.GetOffers(3);
        }), FuzzTarget.NoneEscapes),
        new("cross-promotion creatives", () => [File("content-src/server/crosspromo/creatives.json")], b => Ok(() =>
        {
            if (DocumentCheck.JsonProblem<CrossPromoCreativeConfig>(b) is null) CrossPromoCreativeManager.LoadConfig(Text(b));
        }), FuzzTarget.NoneEscapes),
        new("preferences", () => [Preferences()], ReadsPreferences, FuzzTarget.NoneEscapes),
        new("PNG", () => [File("content-src/server/crosspromo/images/pixels_fullscreen.png"), SmallPng()], Decodes, FuzzTarget.NoneEscapes),
        new("JPEG", () => [Entry("content.pixel-art", "pixel-fox.preview.jpg"), Entry("content.pixel-art", "cover.jpg")], Decodes, FuzzTarget.NoneEscapes),
    ];

    /// <summary>
    /// Exceptions pass straight through to the runner, which judges them; a reader that merely
    /// finishes can lose no save, hence the fixed true.
    /// </summary>
    private static bool Ok(Action read)
    {
        read();
        return true;
    }

    /// <summary>
    /// Invalid UTF-8 does not throw here: GetString puts U+FFFD in its place, so damaged bytes
    /// reach the parser as text.
    /// </summary>
    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    private static bool RemoteSettings(byte[] b)
    {
        if (DocumentCheck.JsonProblem<ApplicationExternalSettings>(b) is not null) return true;
        var read = JsonObjectSerializer.FromJson<ApplicationExternalSettings>(b);
        // The derived value is read too, so that a setting which parses but cannot be turned into
        // a time span shows up as a fault.
        _ = (read.mediation ?? AdsMediationConfig.DefaultConfig).NoAdsTimeSpan;
        return true;
    }

    private static bool Repository(byte[] b)
    {
        // Each input has a thread of its own, so the thread id keeps this file apart from one that
        // a hung reader may still hold.
        string local = Path.Combine(scratch, "repository-" + Environment.CurrentManagedThreadId + ".json");
        // System.IO is spelled out because File in this class means the sample reader further
        // down.
        System.IO.File.WriteAllBytes(local, b);
        BuiltinRepositoryMerge.Prepare<Page>(Path.Combine(root, "src/Huebook/StreamingAssets/Repositories/default_page_repository.json"), local);
        // The check allows for Prepare having taken the file away, and deleting a missing file
        // does nothing. After an exception the deletes are skipped, and the files stay until the
        // scratch directory goes.
        if (System.IO.File.Exists(local)) new PageRepository().FromFile(local, true);
        System.IO.File.Delete(local);
        System.IO.File.Delete(local + BuiltinRepositoryMerge.DAMAGED_SUFFIX);
        return true;
    }

    // A save the reader takes must write back into one it takes again; one it refuses is set aside by the
    // app, so only the first case can lose progress.
    private static bool SaveSurvives(byte[] b)
    {
        if (!ImageStateManager.TryRead(b, out var state, out _)) return true;
        // The written text is read again and compared, in order, by regions and by each sticker's
        // ID, position and scale. For the unchanged sample, regions 1, 2, 0, 3, -1, 0 must come
        // back as the same list; a second read that refuses the text also gives false.
        byte[] written = Encoding.UTF8.GetBytes(state!.ToSaveGame());
        return ImageStateManager.TryRead(written, out var again, out _) && again!.regions.SequenceEqual(state.regions)
            && again.Stickers.Select(s => (s.ID, s.Position, s.Scale)).SequenceEqual(state.Stickers.Select(s => (s.ID, s.Position, s.Scale)));
    }

    private static bool Decodes(byte[] b)
    {
        var texture = new Texture2D(2, 2);
        // The result is ignored: a refused picture is fine, and only an exception or a hang counts
        // against the decoder.
        texture.LoadImage(b);
        EngineObject.DestroyImmediate(texture);
        return true;
    }

    private static bool OpensBundle(byte[] b)
    {
        var bundle = AssetBundle.LoadFromMemory(b, "fuzz");
        // A null bundle is a refusal, which is acceptable. Otherwise each asset is loaded as well,
        // since damage inside an entry may show only when that entry is read; the finally block
        // unloads the bundle even if a load throws.
        if (bundle is null) return true;
        try
        {
            foreach (string name in bundle.GetAllAssetNames()) bundle.LoadAsset(name, typeof(object));
        }
        finally
        {
            bundle.Unload(true);
        }
        return true;
    }

    private static bool ReadsPreferences(byte[] b)
    {
        string path = Path.Combine(scratch, "prefs-" + Environment.CurrentManagedThreadId + ".json");
        System.IO.File.WriteAllBytes(path, b);
        var store = new PreferenceStore(path);
        _ = store.GetString("name");
        _ = store.GetInt("count");
        System.IO.File.Delete(path);
        return true;
    }

    // ---- samples ----

    private static byte[] File(string relative) => System.IO.File.ReadAllBytes(Path.Combine(root, relative));

    /// <summary>
    /// Returns the unpacked bytes, so mutations hit the document itself and not its compressed
    /// form. The entry must exist in the bundle.
    /// </summary>
    private static byte[] Entry(string bundle, string entry)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(root, "src/Huebook/StreamingAssets/Bundles", bundle));
        using var s = zip.GetEntry(entry)!.Open();
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    // The pixel-art bundle with its manifest replaced.
    private static byte[] WithManifest(byte[] manifest)
    {
        using var source = ZipFile.OpenRead(Path.Combine(root, "src/Huebook/StreamingAssets/Bundles/content.pixel-art"));
        using var memory = new MemoryStream();
        // The archive writes its central directory when disposed, so this block has to end before
        // ToArray. In create mode only one entry can be open for writing at a time, so each is
        // closed within its turn of the loop.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var e in source.Entries)
            {
                using var to = zip.CreateEntry(e.FullName, CompressionLevel.NoCompression).Open();
                if (e.FullName == AssetBundleManifest.FileName) to.Write(manifest);
                else
                {
                    using var from = e.Open();
                    from.CopyTo(to);
                }
            }
        }
        return memory.ToArray();
    }

    private static byte[] Index() => Encoding.UTF8.GetBytes(
        "{\"ServerContentUrl\":\"http://127.0.0.1:8080/content\",\"ContentUpdates\":[\"http://127.0.0.1:8080/chunks/a.json\",\"http://127.0.0.1:8080/chunks/b.json\"]}");

    private static byte[] Chunk()
    {
        // The records refer to one another: the book lists both pages, and the second page shares
        // a bundle name with the texture. Serialising the app's own types keeps the sample in step
        // with their fields.
        var chunk = new LibraryChunk();
        chunk.Pages.Add(new Page(1000, "picture1000", "content.pictures", 1));
        chunk.Pages.Add(new Page(1001, "picture1001", "content.previews_x20300315_a", 9));
        chunk.Books.Add(new Book(1100, "Animals") { pagesIDs = { 1000, 1001 } });
        chunk.Textures.Add(new Huebook.Content.Texture(9, "preview", "content.previews_x20300315_a"));
        chunk.Stickers.Add(new Sticker(7, 3, "star", "star_main", "star_preview", "star_sprite", "stickers.pack3"));
        return JsonObjectSerializer.ToJsonUtf8(chunk);
    }

    /// <summary>
    /// This has to be a save the reader accepts, since SaveSurvives compares nothing when the first
    /// read refuses its input.
    /// </summary>
    private static byte[] Save() => Encoding.UTF8.GetBytes(
        "{\"hintsAvailable\":1,\"hintsGranted\":true,\"fillsAvailable\":2,\"fillsGranted\":true,\"regions\":[1,2,0,3,-1,0],\"colors\":[\"\",\"\",\"\",\"\",\"#3366ff\",\"\"],"
        + "\"stickers\":[{\"p\":{\"x\":1.5,\"y\":2,\"z\":0},\"r\":{\"x\":0,\"y\":0,\"z\":0},\"s\":{\"x\":0.5,\"y\":0.5,\"z\":1},\"i\":3}]}");

    private static byte[] NumberedRecord()
    {
        foreach (string bundle in new[] { "content.animals", "content.patterns" })
        {
            using var zip = ZipFile.OpenRead(Path.Combine(root, "src/Huebook/StreamingAssets/Bundles", bundle));
            var smallest = zip.Entries.Where(e => e.FullName.EndsWith(".bin", StringComparison.Ordinal)).OrderBy(e => e.Length).First();
            using var s = smallest.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            return copy.ToArray();
        }
        return [];
    }

    private static byte[] SavePreview()
    {
        var t = new Texture2D(64, 48);
        var px = t.GetPixels32();
        // The picture has 64 x 48 = 3072 pixels, so the byte casts wrap: red restarts every 256
        // pixels, which is every four rows.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)i, (byte)(i >> 3), 90, 255);
        t.SetPixels32(px);
        return t.EncodeToJPG(75);
    }

    private static byte[] SmallPng()
    {
        var t = new Texture2D(16, 9);
        var px = t.GetPixels32();
        // With 144 pixels no cast wraps; alpha falls from 255 to 112, so the sample carries
        // varying transparency.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(200, (byte)i, 7, (byte)(255 - i));
        t.SetPixels32(px);
        return t.EncodeToPNG();
    }

    private static byte[] Preferences()
    {
        string path = Path.Combine(scratch, "sample-prefs.json");
        // The store writes the sample itself, so the format is the one that ReadsPreferences
        // loads, under the same two keys.
        var store = new PreferenceStore(path);
        store.SetString("name", "Huebook \u00e9");
        store.SetInt("count", 42);
        store.Save();
        return System.IO.File.ReadAllBytes(path);
    }

    // Files the file readers are given; gone with the process.
    private static string Scratch()
    {
        // If the delete fails with an IOException, for instance because a file is still in use,
        // the directory is left behind and the exit goes on.
        string path = Directory.CreateTempSubdirectory("huebook-fuzz-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
        };
        return path;
    }

    private static string FindRepositoryRoot()
    {
        // Starts at the program's own folder and takes the nearest one upwards that holds the
        // solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) return dir.FullName;
        throw new InvalidOperationException("The fuzz pass runs inside the repository: no Huebook.sln above " + AppContext.BaseDirectory);
    }
}
