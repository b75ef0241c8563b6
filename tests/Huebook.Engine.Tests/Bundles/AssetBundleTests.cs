/*
 * Exercises asset bundles end to end: AssetBundleBuilder packs records, images, sprites and text
 * into a zip archive with a manifest, and AssetBundle opens it and hands out typed assets. Most
 * tests start from Sample, which has one atlas shared by two sprites, so that caching and
 * unloading of linked assets can be observed. The tests on hostile and damaged input write
 * archives by hand, because the builder would refuse to make them. Open bundles are held in a
 * static list, so Dispose unloads what a test left open.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

using Huebook.TestSupport;

namespace Huebook.Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Bundles go first, so that files opened from the temporary folder are closed before the
        // folder is deleted.
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles()) b.Unload(true);
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Makes an image whose green value is the pixel's index, counted row by row, so a test can
    /// tell exactly which pixel it reads. The byte cast would wrap past 255, but the images used
    /// here have at most 32 pixels.
    /// </summary>
    private static byte[] Png(int w, int h, byte red)
    {
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(red, (byte)i, 7, 255);
        t.SetPixels32(px);
        return t.EncodeToPNG();
    }

    /// <summary>
    /// Packs one of each kind of asset. The sprites name the atlas as their texture and each takes
    /// one 4 by 4 half of it; only the left one sets its own pixels per unit, while the right one
    /// relies on the default.
    /// </summary>
    private static AssetBundleBuilder Sample()
    {
        var b = new AssetBundleBuilder();
        Assert.True(b.AddData("picture", new StoredRecordWithNumbers { width = 5, regions = [3, 1, 2], palette = "p" }));
        Assert.True(b.AddTexture("atlas", Png(8, 4, 200)));
        Assert.True(b.AddSprite("left", "atlas", new Rect(0, 0, 4, 4), new Vector2(0.5f, 0f), 50f));
        Assert.True(b.AddSprite("right", "atlas", new Rect(4, 0, 4, 4), new Vector2(0.5f, 0.5f)));
        Assert.True(b.AddText("notes", "héllo"));
        return b;
    }

    /// <summary>
    /// Polls an asynchronous operation for up to 5000 short sleeps, then fails if it is still
    /// pending. No host frames run meanwhile, so the operation has to finish without a frame loop.
    /// </summary>
    private static T Wait<T>(T operation) where T : CustomYieldInstruction
    {
        for (int i = 0; i < 5000 && operation.KeepWaiting; i++) Thread.Sleep(1);
        Assert.False(operation.KeepWaiting);
        return operation;
    }

    [Fact]
    public void Every_kind_of_asset_survives_the_round_trip_and_loads_once()
    {
        var builder = Sample();
        // The other record uses the default format, so both ways of storing data go through the
        // same bundle.
        Assert.True(builder.AddData("as-json", new StoredRecord { width = 3 }, AssetBundleDataFormat.Json));
        var bundle = AssetBundle.LoadFromMemory(builder.Build(), "sample")!;

        // Names come back sorted, not in the order they were added.
        Assert.Equal(["as-json", "atlas", "left", "notes", "picture", "right"], bundle.GetAllAssetNames());
        Assert.Equal(3, bundle.LoadAsset<StoredRecord>("as-json")!.width);
        // The JSON text is compared exactly, so field order and the empty regions array written
        // for an unset list are part of what is checked.
        Assert.Equal("{\"width\":3,\"regions\":[]}", bundle.LoadAssetText("as-json"));
        Assert.True(bundle.Contains("left"));
        Assert.False(bundle.Contains("missing"));
        Assert.Null(bundle.LoadAsset<Texture2D>("missing"));

        // Asked for as the base type, the record comes back as the type that was stored.
        var picture = bundle.LoadAsset<StoredRecord>("picture");
        var numbered = Assert.IsType<StoredRecordWithNumbers>(picture);
        Assert.Equal((5, "p"), (numbered.width, numbered.palette));
        Assert.Equal([3, 1, 2], numbered.regions);
        Assert.Equal("picture", numbered.Name);
        Assert.Equal(1, numbered.enabledCount);
        // The first load asked for the base type and this one asks for the stored type, yet both
        // must give the same object: the cache goes by asset, not by requested type.
        Assert.Same(picture, bundle.LoadAsset<StoredRecordWithNumbers>("picture"));

        var atlas = bundle.LoadAsset<Texture2D>("atlas")!;
        Assert.Equal((8, 4), (atlas.Width, atlas.Height));
        // Pixel (3, 2) of an image 8 wide has index 2 * 8 + 3 = 19, which must appear as green. A
        // flipped or shifted decode would give another value.
        Assert.Equal(new Color32(200, 2 * 8 + 3, 7, 255), (Color32)atlas.GetPixel(3, 2));
        var sprites = bundle.LoadAllAssets<Sprite>();
        Assert.Equal(["left", "right"], sprites.Select(s => s.Name));
        // Both sprites must share the texture already loaded under its own name, not a copy each.
        Assert.All(sprites, s => Assert.Same(atlas, s.Texture));
        // The pivot was given as a fraction of the rectangle and is read back in pixels: 0.5 of a
        // width of 4 is 2.
        Assert.Equal(new Vector2(2f, 0f), sprites[0].Pivot);
        Assert.Equal(50f, sprites[0].PixelsPerUnit);
        Assert.Equal(new Rect(4, 0, 4, 4), sprites[1].Rect);

        Assert.Equal("héllo", bundle.LoadAssetText("notes"));
        Assert.Equal("héllo", bundle.LoadAsset<TextAsset>("notes")!.Text);
        // The record was stored in the default format, not as JSON, yet asking for its text still
        // gives JSON.
        Assert.Contains("\"width\":5", bundle.LoadAssetText("picture"));
        // The bundle returns the PNG bytes as they were added; encoding the same pixels again
        // gives the same bytes to compare with.
        Assert.Equal(Png(8, 4, 200), bundle.LoadAssetBytes("atlas"));
        // A request for the wrong type gives null and a warning, not an exception.
        Assert.Null(bundle.LoadAsset<Sprite>("picture"));
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Contains("cannot be loaded as Sprite"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_closes_the_bundle_and_destroys_its_assets_only_when_asked(bool unloadAll)
    {
        var bundle = AssetBundle.LoadFromMemory(Sample().Build())!;
        var texture = bundle.LoadAsset<Texture2D>("atlas")!;
        var sprite = bundle.LoadAsset<Sprite>("left")!;
        var picture = bundle.LoadAsset<StoredRecord>("picture")!;

        bundle.Unload(unloadAll);

        // Closing the bundle does not depend on the flag. The flag only decides whether the loaded
        // objects are destroyed with it.
        Assert.True(bundle.IsUnloaded);
        Assert.DoesNotContain(bundle, AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(unloadAll, texture.IsDestroyed);
        Assert.Equal(unloadAll, sprite.IsDestroyed);
        Assert.Equal(unloadAll, picture.IsDestroyed);
        // A closed bundle gives null even for an asset it loaded earlier and, with false, left
        // alive.
        Assert.Null(bundle.LoadAsset<Texture2D>("atlas"));
    }

    [Fact]
    public void Unloading_one_image_of_an_open_bundle_destroys_it_unless_a_loaded_sprite_draws_on_it()
    {
        var b = Sample();
        Assert.True(b.AddTexture("single", Png(2, 2, 40)));
        var bundle = AssetBundle.LoadFromMemory(b.Build())!;
        var single = bundle.LoadAsset<Texture2D>("single")!;
        var atlas = bundle.LoadAsset<Texture2D>("atlas")!;
        var left = bundle.LoadAsset<Sprite>("left")!;
        var picture = bundle.LoadAsset<StoredRecord>("picture")!;
        Assert.True(bundle.IsAssetLoaded("single"));

        Assert.True(bundle.UnloadAsset("single"));
        Assert.True(single.IsDestroyed);
        Assert.False(bundle.IsAssetLoaded("single"));
        // After a release the next load decodes the image anew, so holders of the old reference
        // must fetch the asset again.
        var again = bundle.LoadAsset<Texture2D>("single")!;
        Assert.NotSame(single, again);
        Assert.False(again.IsDestroyed);

        // The atlas stays while a sprite cut from it is loaded; the sprite goes alone, the atlas being an asset of its own.
        Assert.False(bundle.UnloadAsset("atlas"));
        Assert.False(atlas.IsDestroyed);
        Assert.True(bundle.UnloadAsset("left"));
        Assert.True(left.IsDestroyed);
        Assert.False(atlas.IsDestroyed);
        // With its only loaded sprite gone, the atlas can now be released, although the call
        // refused it a moment ago.
        Assert.True(bundle.UnloadAsset("atlas"));
        Assert.True(atlas.IsDestroyed);

        // Only images are released this way, and nothing after the bundle is closed.
        Assert.False(bundle.UnloadAsset("picture"));
        Assert.False(bundle.UnloadAsset("missing"));
        Assert.False(picture.IsDestroyed);
        // Unload(false) hands the loaded objects over to their holders, so the image loaded again
        // above has to survive the close and the refused release.
        bundle.Unload(false);
        Assert.False(bundle.UnloadAsset("single"));
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void The_asynchronous_path_opens_a_file_and_decodes_on_workers()
    {
        string path = temp.File("sample.bundle");
        Assert.True(Sample().WriteToFile(path));

        var bundle = Wait(AssetBundle.LoadFromFileAsync(path)).AssetBundle!;
        var texture = Wait(bundle.LoadAssetAsync<Texture2D>("atlas")).Asset;
        // Asset is typed as a common base, hence the cast to reach the sprite's texture.
        var sprite = (Sprite)Wait(bundle.LoadAssetAsync<Sprite>("right")).Asset!;
        var picture = Wait(bundle.LoadAssetAsync<StoredRecord>("picture")).Asset;

        // The atlas was loaded first by name and then needed by the sprite; both routes, and the
        // synchronous call below, must end at one object.
        Assert.Same(texture, sprite.Texture);
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("atlas"));
        Assert.Same(picture, bundle.LoadAsset<StoredRecord>("picture"));
        // Failure also completes the operation, with a null result, so callers waiting on
        // KeepWaiting are not left hanging.
        Assert.Null(Wait(bundle.LoadAssetAsync<Texture2D>("missing")).Asset);
        Assert.Null(Wait(AssetBundle.LoadFromFileAsync(temp.File("absent.bundle"))).AssetBundle);
    }

    [Fact]
    public void The_builder_writes_the_same_bytes_for_the_same_content_in_any_order()
    {
        byte[] first = Sample().Build();
        // The same five assets as in Sample, added in a different order.
        var reordered = new AssetBundleBuilder();
        reordered.AddText("notes", "héllo");
        reordered.AddTexture("atlas", Png(8, 4, 200));
        reordered.AddSprite("right", "atlas", new Rect(4, 0, 4, 4), new Vector2(0.5f, 0.5f));
        reordered.AddData("picture", new StoredRecordWithNumbers { width = 5, regions = [3, 1, 2], palette = "p" });
        reordered.AddSprite("left", "atlas", new Rect(0, 0, 4, 4), new Vector2(0.5f, 0f), 50f);
        Thread.Sleep(1100); // a time stamp taken from the clock would now differ

        Assert.Equal(first, reordered.Build());
        using var zip = new ZipArchive(new MemoryStream(first));
        // The manifest comes first and the rest follow by name. Sprites have no entry here because
        // they are only described in the manifest, as regions of a texture.
        Assert.Equal([AssetBundleManifest.FileName, "atlas.png", "notes.txt", "picture.bin"], zip.Entries.Select(e => e.FullName));
        // Entries carry the builder's constant time, which keeps the clock out of the bytes.
        Assert.All(zip.Entries, e => Assert.Equal(AssetBundleBuilder.EntryTime.DateTime, e.LastWriteTime.DateTime));
    }

    /// <summary>
    /// Covers parent steps, absolute paths, backslashes, drive prefixes, empty and single-dot
    /// segments, the empty name, and percent-encoded forms of dots and slashes, which become path
    /// steps once decoded.
    /// </summary>
    public static TheoryData<string> HostileNames => new()
    {
        "../outside.json", "a/../../b.json", "/etc/passwd", "a\\b.json", "C:/x.json", "c:x.json", "a//b.json", "./a.json", "",
        "a/%2e%2e/%2E%2E/b.json", "%2Fetc%2Fpasswd",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void Names_that_could_leave_a_folder_are_refused_by_the_builder_and_the_reader(string hostile)
    {
        Assert.False(AssetBundleNames.IsSafe(hostile));
        var builder = new AssetBundleBuilder();
        // The asset name is harmless; only the entry path is hostile, so the refusal must come
        // from checking the path.
        Assert.False(builder.AddText("t", "x", entry: hostile));
        Assert.False(builder.WriteToFolder(temp.Path, hostile));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("refused"));

        // A crafted archive: its manifest names the hostile entry, which is also in the archive.
        var manifest = new AssetBundleManifest();
        manifest.Assets.Add(new AssetBundleManifestEntry { Name = "evil", Kind = "text", Entry = hostile });
        manifest.Assets.Add(new AssetBundleManifestEntry { Name = "good", Kind = "text", Entry = "good.txt" });
        using var memory = new MemoryStream();
        // The archive's directory is written when it is disposed, so the block must end before the
        // bytes are taken. leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in new[] { (AssetBundleManifest.FileName, JsonObjectSerializer.ToJson(manifest)), (hostile, "evil"), ("good.txt", "good") })
            {
                // ZipArchive cannot create an entry with an empty name, so in that case only the
                // manifest mentions it.
                if (name.Length == 0) continue;
                // Disposed at the end of each pass, because an archive in create mode allows one
                // open entry at a time. Encoding.UTF8 also writes a byte order mark, which the
                // reader has to accept in the manifest and leave out of the text.
                using var w = new StreamWriter(zip.CreateEntry(name).Open(), Encoding.UTF8);
                w.Write(text);
            }
        }

        var bundle = AssetBundle.LoadFromMemory(memory.ToArray(), "crafted")!;

        // One refused entry does not cost the bundle its other assets: it opens, drops the hostile
        // one with a warning and still serves the good one.
        Assert.Equal(["good"], bundle.GetAllAssetNames());
        Assert.Equal("good", bundle.LoadAssetText("good"));
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Contains("\"evil\" refused"));
        // The folder must still be empty, which shows that the refused WriteToFolder call left
        // nothing behind in it.
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void Data_that_is_not_a_bundle_or_a_record_gives_null_and_a_log_line()
    {
        using var memory = new MemoryStream();
        // A valid zip without a manifest, to separate this failure from bytes that are not a zip
        // at all.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true)) zip.CreateEntry("other.txt");
        var manifest = new AssetBundleManifest();
        manifest.Assets.Add(new AssetBundleManifestEntry { Name = "broken", Kind = "data", Format = "binary", Entry = "broken.bin" });
        using var damaged = new MemoryStream();
        using (var zip = new ZipArchive(damaged, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var w = new StreamWriter(zip.CreateEntry(AssetBundleManifest.FileName).Open())) w.Write(JsonObjectSerializer.ToJson(manifest));
            // The manifest is sound and only the record's bytes are damaged, so the bundle itself
            // opens and the failure appears when the asset is loaded.
            using (var w = new StreamWriter(zip.CreateEntry("broken.bin").Open())) w.Write("HBR1\u0001garbage");
        }

        Assert.Null(AssetBundle.LoadFromMemory(Encoding.UTF8.GetBytes("doc:/a.bundle"), "text"));
        Assert.Null(AssetBundle.LoadFromMemory(memory.ToArray(), "no-manifest"));
        // The null-forgiving operator marks the step that must succeed: opening. Only LoadAsset is
        // expected to return null.
        Assert.Null(AssetBundle.LoadFromMemory(damaged.ToArray(), "damaged")!.LoadAsset<StoredRecord>("broken"));

        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("\"text\": not an asset bundle"));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("\"no-manifest\": not an asset bundle (no manifest.json)"));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("\"broken\" is not a readable StoredRecord"));
    }

    /// <summary>
    /// Three ways to spoil a manifest: an escaped lone surrogate, which is not valid text; a byte
    /// 0xFF, which cannot occur in UTF-8; and JSON that ends before the array and the outer object
    /// are closed.
    /// </summary>
    [Theory]
    [InlineData("{\"assets\":[{\"name\":\"a\\ud800\",\"kind\":\"text\",\"entry\":\"a.txt\"}]}")]
    [InlineData("{\"assets\":[{\"name\":\"a\xff\",\"kind\":\"text\",\"entry\":\"a.txt\"}]}")]
    [InlineData("{\"assets\":[{\"name\":\"a\",\"kind\":\"text\",\"entry\":\"a.txt\"}")]
    public void An_unreadable_manifest_gives_null_and_closes_the_file(string latin1)
    {
        string path = System.IO.Path.Combine(temp.Path, "bad.bundle");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            // Latin-1 maps each character to one byte, so \xff reaches the file as the single byte
            // 0xFF. A UTF-8 writer would have turned it into a valid two-byte sequence.
            using (var s = zip.CreateEntry(AssetBundleManifest.FileName).Open()) s.Write(Encoding.Latin1.GetBytes(latin1));
            // The entry named by the manifest exists, so the manifest is the only thing that can
            // make the load fail.
            using (var w = new StreamWriter(zip.CreateEntry("a.txt").Open())) w.Write("text");
        }

        Assert.Null(AssetBundle.LoadFromFile(path));

        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("unreadable manifest"));
        // A failed load must not keep its file handle, which would otherwise stay open with no
        // bundle to unload.
        Assert.DoesNotContain(OpenFiles(), f => f == path);
    }

    /// <summary>
    /// Lists what this process has open by reading the links in /proc/self/fd, so it needs a system
    /// that provides that folder, such as Linux. Targets are yielded one by one as the caller
    /// enumerates.
    /// </summary>
    private static IEnumerable<string> OpenFiles()
    {
        foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            string? target = null;
            // A descriptor can close between being listed and being read; such an entry is
            // skipped, as it no longer counts as open.
            try { target = new FileInfo(fd).LinkTarget; }
            catch (IOException) { }
            if (target is not null) yield return target;
        }
    }
}
