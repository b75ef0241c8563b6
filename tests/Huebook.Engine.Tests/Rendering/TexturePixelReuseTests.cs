/*
 * Checks that pixel arrays passed through the static TexturePixelPool never leak old contents or
 * end up in two live textures. Most tests clear the pool first, because it is shared state, then
 * release a red array with LeaveDirtyArray and create, resize or load a texture that may receive
 * it. Leftover red or changed pixels would reveal a mistake. Other tests cover failed loads, the
 * pool's size limits and idle trimming, and decoding on several threads while textures are
 * destroyed.
 */
using System.Collections.Concurrent;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

/// <summary>Textures hand their pixel arrays on when destroyed; no texture may see another's pixels.</summary>
public class TexturePixelReuseTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);

    private static Texture2D Filled(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        var px = new Color32[w * h];
        Array.Fill(px, c);
        t.SetPixels32(px);
        return t;
    }

    // Every pixel different, some translucent, so a flipped row or a stale pixel shows.
    private static Texture2D Pattern(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        var px = new Color32[w * h];
        // The byte casts wrap at 256, yet x and y * 3 each stay distinct over 256 columns or rows,
        // since 3 is odd. The seed shifts red and green so that two patterns of one size differ.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = new Color32((byte)(x + seed), (byte)(y * 3 + seed), (byte)(x ^ y), (byte)(x % 5 == 0 ? 128 : 255));
        t.SetPixels32(px);
        return t;
    }

    // Puts an array of w x h pixels, all red, in the pool.
    private static void LeaveDirtyArray(int w, int h) => EngineObject.DestroyImmediate(Filled(w, h, red));

    [Theory]
    [InlineData("new texture")]
    [InlineData("reinitialized to a released size")]
    [InlineData("reinitialized to its own size")]
    public void Texture_on_a_reused_array_starts_transparent_black(string how)
    {
        TexturePixelPool.Clear();
        LeaveDirtyArray(128, 96);
        // The cases reach the clearing code by different ways: the constructor takes the released
        // array, a resize swaps a small array for it, and a resize to the same size has to wipe
        // the red from the texture's own pixels.
        var t = how switch
        {
            "new texture" => new Texture2D(128, 96),
            "reinitialized to a released size" => new Texture2D(64, 64),
            _ => Filled(128, 96, red),
        };
        if (how != "new texture") Assert.True(t.Reinitialize(128, 96));
        Assert.Equal((128, 96), (t.Width, t.Height));
        Assert.All(t.GetPixels32(), c => Assert.Equal(default, c));
    }

    [Fact]
    public void Released_array_goes_to_one_texture_only_even_when_destroyed_twice()
    {
        TexturePixelPool.Clear();
        var a = Filled(128, 128, red);
        EngineObject.DestroyImmediate(a);
        // The second call must not release the array again, or b and c below could both be given
        // it.
        EngineObject.DestroyImmediate(a);
        // The PNG is valid and has the texture's old size, so the refusal comes from the texture
        // being destroyed.
        Assert.False(a.LoadImage(Pattern(128, 128, 1).EncodeToPNG()));
        var b = new Texture2D(128, 128);
        // Both textures exist before b is painted; if they shared an array, the red would show up
        // in c.
        var c = new Texture2D(128, 128);
        var redPixels = new Color32[128 * 128];
        Array.Fill(redPixels, red);
        b.SetPixels32(redPixels);
        Assert.All(c.GetPixels32(), p => Assert.Equal(default, p));
    }

    [Theory]
    [InlineData(160, 96, false)] // same size: decoded into the texture's own array
    [InlineData(1, 1, false)]    // a fresh array
    [InlineData(1, 1, true)]     // the red array a destroyed texture left
    [InlineData(64, 64, true)]
    public void Png_loads_exactly_whichever_array_it_lands_in(int targetW, int targetH, bool dirtyArrayWaiting)
    {
        // The source is created and encoded after this, and stays alive, so the only array put in
        // the pool on purpose is the red one.
        TexturePixelPool.Clear();
        var source = Pattern(160, 96, 7);
        var png = source.EncodeToPNG();
        if (dirtyArrayWaiting) LeaveDirtyArray(160, 96);
        var target = Filled(targetW, targetH, new Color32(0, 255, 0, 255));
        int version = target.Version;

        Assert.True(target.LoadImage(png));

        Assert.Equal((160, 96), (target.Width, target.Height));
        Assert.Equal(source.GetPixels32(), target.GetPixels32());
        Assert.True(target.Version > version);
        // Whatever array the texture gave up must not be one it still uses.
        var next = Filled(160, 96, red);
        Assert.Equal(source.GetPixels32(), target.GetPixels32());
        Assert.All(next.GetPixels32(), c => Assert.Equal(red, c));
    }

    [Fact]
    public void Jpeg_without_alpha_loads_opaque_and_upright()
    {
        // Top half white, bottom half black: a flipped decode would swap them.
        var source = new Texture2D(96, 96);
        var px = new Color32[96 * 96];
        // Index 0 is the bottom-left pixel and rows run upwards, so the second half of the array
        // is the top of the picture.
        for (int i = 0; i < px.Length; i++) px[i] = i >= px.Length / 2 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
        source.SetPixels32(px);
        // With a red array waiting, any pixel or alpha value the decoder failed to write could
        // show.
        LeaveDirtyArray(96, 96);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(source.EncodeToJPG(90)));
        // Rows 10 and 85 lie far from the edge at row 48, and the limits allow for small JPEG
        // errors.
        Assert.True(back.GetPixel(48, 10).R < 0.08f, "bottom row should be black");
        Assert.True(back.GetPixel(48, 85).R > 0.92f, "top row should be white");
        Assert.All(back.GetPixels32(), c => Assert.Equal(255, c.A));
    }

    public static TheoryData<string, byte[]> BadImages()
    {
        // The bad files are cut from a picture of the same size as the target texture, where
        // decoding could write straight into its array. The 33 bytes kept in the last case are the
        // PNG signature (8) and the whole IHDR chunk (25), so the size is readable but no pixels
        // follow.
        var png = Pattern(128, 128, 3).EncodeToPNG();
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "png cut short", png[..(png.Length / 2)] },
            { "png header only", png[..33] },
        };
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Failed_load_leaves_texture_as_it_was(string what, byte[] data)
    {
        // The seed differs from the one in BadImages, so pixels from a partial decode would not
        // match.
        var t = Pattern(128, 128, 5);
        var before = t.GetPixels32();
        Assert.False(t.LoadImage(data), what);
        Assert.Equal((128, 128), (t.Width, t.Height));
        Assert.Equal(before, t.GetPixels32());
    }

    [Fact]
    public void Pool_keeps_only_large_arrays_and_stays_under_its_cap()
    {
        TexturePixelPool.Clear();
        // A 16 x 16 array is too small to be worth keeping, so the pool must stay empty.
        EngineObject.DestroyImmediate(new Texture2D(16, 16));
        Assert.Equal(0, TexturePixelPool.HeldBytes);

        var many = new List<Texture2D>();
        // All forty are alive at once, so each needs an array of its own and forty are released
        // together.
        for (int i = 0; i < 40; i++) many.Add(new Texture2D(512, 512));
        foreach (var t in many) EngineObject.DestroyImmediate(t);
        // One array is 512 * 512 * 4 = 1,048,576 bytes. At least one must be kept, and the total
        // may not pass the cap however many are released.
        Assert.InRange(TexturePixelPool.HeldBytes, 512 * 512 * 4, TexturePixelPool.MaxBytes);

        // Taking arrays back empties the store again.
        for (int i = 0; i < 40; i++) _ = new Texture2D(512, 512);
        // The pool was given only forty arrays of this size, so forty new textures are enough to
        // use up whatever it kept.
        Assert.Equal(0, TexturePixelPool.HeldBytes);
    }

    [Fact]
    public void Sizes_left_idle_are_let_go()
    {
        TexturePixelPool.Clear();
        EngineObject.DestroyImmediate(new Texture2D(256, 256));
        long start = Environment.TickCount64;
        // TrimIdle takes the current time as an argument, so the test can pass a later one instead
        // of waiting. At start nothing has been idle long enough, and the array stays.
        TexturePixelPool.TrimIdle(start);
        Assert.Equal(256 * 256 * 4, TexturePixelPool.HeldBytes);

        EngineObject.DestroyImmediate(new Texture2D(128, 128));
        // This time lies past the idle limit for both sizes, so both arrays must go.
        TexturePixelPool.TrimIdle(Environment.TickCount64 + TexturePixelPool.IdleMs + 1);
        Assert.Equal(0, TexturePixelPool.HeldBytes);
        Assert.All(new Texture2D(256, 256).GetPixels32(), c => Assert.Equal(default, c));
    }

    [Fact]
    public async Task Workers_decoding_while_textures_are_destroyed_never_share_arrays()
    {
        // As in the gallery: workers decode previews, the main thread destroys the ones scrolled away.
        TexturePixelPool.Clear();
        const int workers = 6, perWorker = 25;
        // Each worker gets its own seed, so pixels from another worker's picture are noticed.
        var sources = Enumerable.Range(0, workers).Select(k => Pattern(128, 128, k * 40)).ToArray();
        var expected = sources.Select(s => s.GetPixels32()).ToArray();
        var pngs = sources.Select(s => s.EncodeToPNG()).ToArray();
        using var decoded = new BlockingCollection<(int Worker, Texture2D Texture)>();
        var failures = new ConcurrentQueue<string>();

        var tasks = Enumerable.Range(0, workers).Select(k => Task.Run(() =>
        {
            for (int i = 0; i < perWorker; i++)
            {
                var t = new Texture2D(1, 1);
                if (!t.LoadImage(pngs[k])) failures.Enqueue($"worker {k}: not decoded");
                decoded.Add((k, t));
            }
        })).ToArray();
        // The continuation runs even if a worker fails. Without CompleteAdding the loop below
        // would wait forever for more textures.
        var all = Task.WhenAll(tasks).ContinueWith(_ => decoded.CompleteAdding());

        var held = new Queue<(int Worker, Texture2D Texture)>();
        foreach (var item in decoded.GetConsumingEnumerable())
        {
            held.Enqueue(item);
            // Up to four textures stay alive while later ones decode, which gives a wrongly shared
            // array time to be overwritten before the check.
            if (held.Count <= 4) continue;
            // Checked just before it goes: by now other decodes have taken arrays released earlier.
            var (k, t) = held.Dequeue();
            if (!t.GetPixels32().AsSpan().SequenceEqual(expected[k])) failures.Enqueue($"worker {k}: pixels changed under a live texture");
            EngineObject.DestroyImmediate(t);
        }
        // After this no decoder is running, so the last four textures are checked against
        // everything that could have touched them.
        await all;
        foreach (var (k, t) in held)
        {
            if (!t.GetPixels32().AsSpan().SequenceEqual(expected[k])) failures.Enqueue($"worker {k}: pixels changed under a live texture");
        }
        Assert.Empty(failures);
    }
}
