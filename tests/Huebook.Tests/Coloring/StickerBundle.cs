using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Tests.Coloring;

/// <summary>
/// A sticker pack as the content server offers it: one bundle "stickers/pack-1" in a folder that is made the
/// address of common content, with a 32 x 32 image (a solid square inside a clear border) and a sprite per
/// sticker; the stickers go into the library and the catalogue.
/// </summary>
internal static class StickerBundle
{
    public const string BUNDLE = "stickers/pack-1";
    public const int SIZE = 32;
    public const int BORDER = 4;

    /// <summary>The solid colour of a sticker's image.</summary>
    public static Color32 InkOf(uint id) => new((byte)(240 - 20 * id), 20, (byte)(120 + 20 * id), 255);

    public static void Install(string folder, params uint[] ids)
    {
        var builder = new AssetBundleBuilder();
        foreach (uint id in ids)
        {
            var pixels = new Color32[SIZE * SIZE];
            for (int y = 0; y < SIZE; y++)
                for (int x = 0; x < SIZE; x++)
                {
                    bool inside = x >= BORDER && y >= BORDER && x < SIZE - BORDER && y < SIZE - BORDER;
                    pixels[y * SIZE + x] = inside ? InkOf(id) : new Color32(0, 0, 0, 0);
                }
            var texture = new Texture2D(SIZE, SIZE);
            texture.SetPixels32(pixels);
            byte[] png = texture.EncodeToPNG();
            EngineObject.DestroyImmediate(texture);
            Assert.True(builder.AddTexture($"s{id}.image", png));
            Assert.True(builder.AddTexture($"s{id}.preview", png));
            Assert.True(builder.AddSprite($"s{id}.sprite", $"s{id}.preview", new Rect(0, 0, SIZE, SIZE), new System.Numerics.Vector2(0.5f, 0.5f)));
            Library.Stickers.Add(new Sticker(id, 1, $"s{id}.geometry", $"s{id}.image", $"s{id}.preview", $"s{id}.sprite", BUNDLE));
        }
        Assert.True(builder.WriteToFile(Path.Combine(folder, "stickers", "pack-1")));
        BundlePathResolver.ServerContentUrlProvider = () => folder;
        StickerWizard.Instance.Update();
    }
}
