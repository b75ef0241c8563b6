/*
 * Draws one canvas in a small window and checks single pixels of the frame read back. Each box
 * shows one feature: tint, sprite texels, clipping, group alpha and text. The boxes are laid out
 * from the lower left corner in canvas units, and the same units are used to look up the pixels,
 * so moving a box means moving its sample points. The background color is static state, set for
 * the test and put back afterwards.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.UiTests;

public sealed class UiCanvasWindowTests
{
    /// <summary>
    /// Walks up from the test's output folder until a parent holds the font at its source path, so
    /// the test works from any build folder inside the repository.
    /// </summary>
    private static string FontPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "src", "Huebook", "Resources", "Fonts", "DejaVuSans.ttf");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("DejaVuSans.ttf");
    }

    /// <summary>
    /// With anchors and pivot at zero, the position is the offset between the lower left corners of
    /// box and parent, and SizeDelta is the plain size. A box at 20, 20 of 60 x 60 covers 20 to 80
    /// both ways.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    [Fact]
    public void A_canvas_draws_tinted_boxes_sprites_clipped_content_faded_groups_and_text()
    {
        RenderPipeline.BackgroundColor = Color.Black;
        try
        {
            using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
            var root = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>().Transform;

            Box("Red", root, 20, 20, 60, 60).SceneObject.AddComponent<Image>(i => i.Color = Color.Red);

            // Four texels: red and green along the bottom row, blue and white along the top.
            var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
            texture.SetPixels32([new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 255)]);
            texture.Apply();
            var sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f))!;
            // Point filtering makes each texel a flat block of 30 x 30 units, so samples at 115
            // and 145 lie in the middle of a block and can be compared exactly.
            Box("Sprite", root, 100, 20, 60, 60).SceneObject.AddComponent<Image>(i => i.Sprite = sprite);

            // Green content half outside its viewport: only the part inside is drawn.
            var viewport = Box("Viewport", root, 180, 20, 60, 60);
            viewport.SceneObject.AddComponent<RectMask2D>();
            // The content spans 210 to 270 across, but the viewport ends at 240. So x = 230 must
            // be green and x = 255 must show the background.
            Box("Content", viewport, 30, 0, 60, 60).SceneObject.AddComponent<Image>(i => i.Color = Color.Green);

            var faded = Box("Faded", root, 20, 110, 60, 60);
            // The alpha sits on the parent only, so the white child has to take it over from its
            // group.
            faded.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
            Box("White", faded, 0, 0, 60, 60).SceneObject.AddComponent<Image>();

            var font = Font.LoadFromFile(FontPath(), 48)!;
            Box("Label", root, 100, 110, 120, 80).SceneObject.AddComponent<Text>(t =>
            {
                t.Font = font;
                t.FontSize = 60;
                t.Value = "HH";
                t.Alignment = TextAnchor.MiddleCenter;
            });

            host.RunFrames(2);
            var px = host.RenderAndReadBack(out int w, out int h);
            // Pixels per canvas unit, for a frame larger than the size asked for. At 640 x 400, k
            // is 2 and At(50, 50) reads column 100 of row 299.
            float k = w / 320f;
            // Screen points grow upwards from the bottom-left; the pixels come top row first.
            Color32 At(float x, float y) => px[(h - 1 - (int)(y * k)) * w + (int)(x * k)];

            Assert.Equal(new Color32(255, 0, 0, 255), At(50, 50));
            Assert.Equal(new Color32(0, 0, 0, 255), At(10, 50));
            Assert.Equal(new Color32(255, 0, 0, 255), At(115, 35));   // lower left texel
            Assert.Equal(new Color32(0, 255, 0, 255), At(145, 35));   // lower right
            Assert.Equal(new Color32(0, 0, 255, 255), At(115, 65));   // upper left
            Assert.Equal(new Color32(255, 255, 255, 255), At(145, 65));
            Assert.Equal(new Color32(0, 255, 0, 255), At(230, 50));   // content inside the viewport
            Assert.Equal(new Color32(0, 0, 0, 255), At(255, 50));     // content clipped away
            // Half of 255 is 127.5; the range leaves room for rounding and blending.
            Assert.InRange(At(50, 140).R, 120, 135);                   // white at half alpha over black

            // Counts bright samples in a 110 x 70 area inside the label. At least 300 shows that
            // text was drawn; at most half of the 7700 shows that it is made of strokes and not a
            // filled block.
            int lit = 0;
            for (int y = 115; y < 185; y++)
                for (int x = 105; x < 215; x++)
                    if (At(x, y).R > 128) lit++;
            Assert.InRange(lit, 300, 110 * 70 / 2);
        }
        finally
        {
            // Static, so it would otherwise stay black for tests that run later in the same
            // process.
            RenderPipeline.BackgroundColor = new Color(0.96f, 0.96f, 0.97f, 1f);
        }
    }
}
