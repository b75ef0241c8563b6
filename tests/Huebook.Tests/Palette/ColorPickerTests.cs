/*
 * Tests the HSV picker from its geometry up to the dialog that stores custom colours. The first
 * tests call static functions in pairs, checking that a cursor position and a touch at that
 * position undo each other for triangle and ring. PickerRig then joins both controls under one
 * picker: TouchStart decides which of them owns the drag, and PassOn feeds it positions. The last
 * test works through GameManager: a request names the colour id, then the dialog applies or
 * deletes it, and the palette on screen has to follow.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.Tests.UI;

namespace Huebook.Tests.Palette;

public sealed class ColorPickerTests
{
    private const float W = 200f, H = 200f;
    /// <summary>
    /// Half the side of an equilateral triangle inscribed in a circle of diameter 1, about 0.433.
    /// The lower corners therefore lie at x = -q and x = q, with y = -0.25, and the apex at y =
    /// 0.5.
    /// </summary>
    private static readonly float q = MathF.Sqrt(3f) / 4f;

    // (s, v) and where the cursor goes, relative to the triangle's centre in units of its width and height.
    public static TheoryData<float, float, float, float> Points => new()
    {
        { 1f, 1f, 0f, 0.5f },     // apex: the pure hue
        { 0f, 1f, -q, -0.25f },   // lower left: white
        { 0.3f, 0f, q, -0.25f },  // value 0 is the lower right corner whatever the saturation
        { 0.5f, 0.5f, MathF.Sqrt(3f) / 16f, -0.0625f },
        { 0.25f, 0.8f, -0.1f * MathF.Sqrt(3f), -0.1f },
    };

    /// <summary>
    /// A point is v * (s * apex + (1 - s) * white) + (1 - v) * black corner. For s = v = 0.5, x is
    /// -q/4 + q/2 = q/4, which is sqrt(3)/16, and y is 0.0625 - 0.125 = -0.0625.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void The_saturation_value_cursor_and_a_touch_there_map_into_each_other(float s, float v, float dx, float dy)
    {
        var c = new Vector2(W / 2f, H / 2f);
        var cursor = ColorPickerHSV.SVCursorPosition(c, W, H, s, v);
        Assert.Equal(c.X + dx * W, cursor.X, 3);
        Assert.Equal(c.Y + dy * H, cursor.Y, 3);

        Span<Vector2> outline = stackalloc Vector2[3];
        Huebook.UI.UITriangle.ComputeContour(new Rect(0, 0, W, H), outline);
        // The cursor found above is fed back as a touch, so the two functions are tested as
        // inverses of each other as well as against the table.
        Assert.True(ColorPickerTriangleSV.TouchToSV(cursor, W, H, true, outline, out float sat, out float val));
        Assert.Equal(v, val, 4);
        if (v > 0f) Assert.Equal(s, sat, 4); // at value 0 every saturation meets in one corner
    }

    [Fact]
    public void A_touch_outside_the_triangle_is_pulled_onto_its_edge()
    {
        Span<Vector2> outline = stackalloc Vector2[3];
        Huebook.UI.UITriangle.ComputeContour(new Rect(0, 0, W, H), outline);
        // At 60 above the centre the left edge is only about 23 to the left of it, so a point 60
        // to the left lies clearly outside.
        var outsideLeftEdge = new Vector2(W / 2f - 60f, H / 2f + 60f);

        Assert.True(ColorPickerTriangleSV.TouchToSV(outsideLeftEdge, W, H, false, outline, out float s, out float v));
        Assert.Equal(1f, v, 4); // the apex-white edge is full value
        // The exact saturation depends on where the point lands on the edge; the range only rules
        // out both corners.
        Assert.InRange(s, 0.01f, 0.99f);
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]     // straight below
    [InlineData(1f, 0f, 0.25f)]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(-1f, 0f, 0.75f)]
    [InlineData(1f, -1f, 0.125f)]
    public void Ring_touch_angles_give_hues_and_the_hue_cursor_sits_mid_ring_at_that_angle(float x, float y, float hue)
    {
        // Hue starts at 0 straight below and grows counterclockwise, a quarter for each quarter
        // turn. The factor 37 shows that only the direction counts, not the distance.
        Assert.Equal(hue, ColorPickerRingH.HueAt(new Vector2(x, y) * 37f), 5);

        const float ringWidth = 0.8f;
        var cursor = ColorPickerHSV.HueCursorPosition(Vector2.Zero, W, ringWidth, hue);
        // The outer radius is 100 and the inner one 100 * 0.8 = 80, so the cursor belongs at 90. A
        // larger ringWidth thus means a thinner ring.
        Assert.Equal(W / 2f * (1f + ringWidth) / 2f, cursor.Length(), 3);
        // Hue 0 and hue 1 are the same direction, so the remainder folds a result of 1 back to 0.
        Assert.Equal(hue, ColorPickerRingH.HueAt(cursor) % 1f, 4);
    }

    /// <summary>
    /// Ring and triangle fill the same 200 by 200 box, so only the distance and position of a touch
    /// can tell them apart. Both are created before the picker because its setup callback hands
    /// them over.
    /// </summary>
    private sealed class PickerRig : IDisposable
    {
        public PickerRig()
        {
            Ui = new UiFixture();
            var box = Ui.Box("Picker", 100, 100, W, H);
            var ringBox = UiFixture.BoxUnder("Ring", box, 0, 0, W, H);
            ringBox.SceneObject.AddComponent<HueRingGraphic>();
            var ring = ringBox.SceneObject.AddComponent<ColorPickerRingH>();
            var triBox = UiFixture.BoxUnder("Triangle", box, 0, 0, W, H);
            triBox.SceneObject.AddComponent<SVTriangleGraphic>();
            var tri = triBox.SceneObject.AddComponent<ColorPickerTriangleSV>();
            Picker = box.SceneObject.AddComponent<ColorPickerHSV>(p =>
            {
                p.HRing = ring;
                p.SVTriangle = tri;
                p.hRingWidth = 0.8f;
            });
            Ui.Frame(2);
            // Starting at one half for all three components makes it visible which of them a touch
            // changes and which it leaves alone.
            Picker.Color = Color32Utils.HSVToRGB(0.5f, 0.5f, 0.5f);
        }

        public UiFixture Ui { get; }
        public ColorPickerHSV Picker { get; }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_touch_starting_on_the_ring_steers_the_hue_for_the_whole_drag()
    {
        using var rig = new PickerRig();
        // The box starts at 100, 100 and is 200 wide and high, which puts its centre here.
        var centre = new Vector2(200f, 200f);

        // A distance of 95 lies between the ring's radii of 80 and 100, so the ring takes the
        // drag.
        rig.Picker.TouchStart(centre + new Vector2(95f, 0f));
        rig.Picker.PassOn(centre + new Vector2(95f, 0f));
        rig.Picker.PassOn(centre + new Vector2(0f, -20f)); // inside the triangle now, still the ring's

        Assert.True(rig.Picker.HRingActive);
        // Straight below the centre is hue 0. Saturation and value keep their 0.5, which shows
        // that the triangle did not react although the pointer was over it.
        Assert.Equal(0f, rig.Picker.H, 4);
        Assert.Equal(0.5f, rig.Picker.S, 3);
        Assert.Equal(0.5f, rig.Picker.V, 3);
    }

    [Fact]
    public void A_touch_starting_in_the_middle_goes_to_the_triangle()
    {
        using var rig = new PickerRig();
        // The apex is at y = 300. One unit below it, saturation and value are only close to 1,
        // hence the loose precision in the checks.
        var apex = new Vector2(200f, 299f);

        rig.Picker.TouchStart(new Vector2(200f, 200f));
        rig.Picker.PassOn(apex);

        Assert.False(rig.Picker.HRingActive);
        Assert.Equal(0.5f, rig.Picker.H, 3);
        Assert.Equal(1f, rig.Picker.V, 1);
        Assert.Equal(1f, rig.Picker.S, 1);
    }

    [Fact]
    public void Applying_and_deleting_through_the_dialog_keeps_custom_ids_dense_and_the_paged_palette_follows()
    {
        using var rig = new PagedPaletteRig(3, customizable: true);
        var dialogObject = SceneObject.Create<RectTransform>("Dialog", rig.Ui.Root);
        var picker = dialogObject.AddComponent<ColorPickerHSV>();
        var dialog = dialogObject.AddComponent<DialogColorCustomisation>(d => d.ColorCustomisation = picker);
        rig.Builder.GroupSelected(PaletteManagerCustomizable.CUSTOM_GROUP_ID);
        Assert.Equal([-1], rig.ShownColors); // only the "new colour" button, for id -1

        Color32[] colors = [new(200, 0, 0, 255), new(0, 200, 0, 255), new(0, 0, 200, 255)];
        foreach (var color in colors)
        {
            // Custom ids count down from -1 and the "new colour" button takes the next free one,
            // so the smallest key is that button.
            int newID = rig.Builder.ColorSelectorMap.Keys.Min();
            rig.Builder.ColorSelectorMap[newID].onClick!.Invoke(); // asks the game manager to customise newID
            Assert.Equal(newID, GameManager.Instance!.CustomisedColor);
            dialogObject.SetActive(true);
            picker.Color = color;
            dialog.Apply();
            Assert.Equal(newID, rig.Builder.GetActiveColor());
        }
        // Three stored colours at -1 to -3, and the button has moved on to -4.
        Assert.Equal([-4, -3, -2, -1], rig.ShownColors);

        // Removing the middle id would leave a gap, so the colour at -3 has to move up to -2. That
        // is why colors[2] is expected there afterwards, and the button falls back to -3.
        GameManager.OnColorCustomisationRequested(-2);
        dialog.Delete();

        var user = PaletteManagerCustomizable.UserPalette;
        Assert.Equal([-1, -2], user.Colors.Keys.OrderDescending());
        Assert.Equal(colors[0], user.Colors[-1]);
        Assert.Equal(colors[2], user.Colors[-2]);
        Assert.Equal([-3, -2, -1], rig.ShownColors);
        Assert.Equal(-1, rig.Builder.GetActiveColor());
        var reread = UserPalette.CreateOrLoad();
        Assert.Equal([-1, -2], reread.Colors.Keys.OrderDescending());

        // A new colour asked for as id 0 takes the next free id, and the palette selects that id.
        GameManager.OnColorCustomisationRequested(0);
        // The request has to come before Apply, since it is what tells the dialog which id the
        // picked colour is for.
        picker.Color = colors[1];
        dialog.Apply();
        Assert.Equal(-3, rig.Builder.GetActiveColor());
        Assert.Equal(3, PaletteManagerCustomizable.UserPalette.Count);
    }
}
