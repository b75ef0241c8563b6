/*
 * Exercises the numbered picture in a scene: loading and indexing its regions, highlighting,
 * filling by tap or by Do, progress reports, label visibility and loading spread over frames.
 * ColoringRig supplies the picture, camera and host, and its Bar and Progress record what they are
 * told, so the tests read Marks and Values instead of pixels. One test renders for real to confirm
 * the colours. Most of them rely on the same default grid of nine cells, where the number of a
 * cell decides which colour it accepts.
 */
using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.Palette;

namespace Huebook.Tests.Coloring;

public sealed class NumberedImageTests
{
    [Fact]
    public void Loaded_regions_are_indexed_by_collider_number_and_id_with_their_labels_and_batched_renderers()
    {
        using var rig = new ColoringRig();
        rig.Load();

        var index = rig.Image.RegionsIndex;
        Assert.Equal(9, rig.Image.RegionsCount);
        Assert.Equal(Enumerable.Range(0, 9), index.ByID.Keys.Order());
        // The default grid, on which the later tests build: cells 0, 3 and 6 are numbered 1, cells
        // 1 and 4 are numbered 2, cells 2, 5 and 7 are numbered 3, and cell 8 is numbered 0.
        Assert.Equal([0, 3, 6], index.GetAllByColor(1).Select(r => (int)r.ID));
        Assert.Equal([2, 5, 7], index.GetAllByColor(3).Select(r => (int)r.ID));
        // A number that no region has gives an empty result and does not throw.
        Assert.Empty(index.GetAllByColor(7));
        for (int id = 0; id < 9; id++)
        {
            var region = rig.Region(id);
            Assert.Equal("INNER_MESH_" + id, region.Name);
            Assert.Same(rig.Image.Transform, region.Transform.Parent);
            Assert.Same(region, index.ByCollider[region.Collider]);
            Assert.Equal(ColoringRig.GridNumbers[id], region.TargetMaterial);
            // Cells fill the grid row by row, so the column is id % 3 and the row id / 3: cell 5
            // has its centre at (2.5, 1.5).
            Assert.True(region.Collider.OverlapPoint(new Vector2(id % 3 + 0.5f, id / 3 + 0.5f)));
            Assert.True(region.GetComponent<MeshRenderer>()!.IsStatic);
            Assert.Equal("INNER_MESH_" + id + "_LABEL", region.LabelTransform!.SceneObject.Name);
            Assert.Equal(5, region.LabelTransform.SceneObject.Layer);
            Assert.Equal(new Vector3(id % 3 + 0.5f, id / 3 + 0.5f, 0), region.LabelTransform.Position);
            Assert.Equal(ColoringRig.GridNumbers[id].ToString(), region.Label!.TextMesh.Text);
        }
        // The region numbered 0 needs no colour: finished from the start, its label hidden, not counted.
        Assert.True(rig.Region(8).Finished);
        Assert.False(rig.Region(8).LabelTransform!.SceneObject.ActiveSelf);
        Assert.Equal((0, 8), (rig.Image.CompletedRegions, rig.Image.TotalRegions));
        // Colour 0 has no counted region, yet it is marked as fully done, while the numbers start
        // at 0.
        Assert.Equal((0, false, 1f), rig.Bar.Marks.Single(m => m.color == 0));
        Assert.Equal([(1, false, 0f), (2, false, 0f), (3, false, 0f)], rig.Bar.Marks.Where(m => m.color != 0).OrderBy(m => m.color));

        // Loading the state again rebuilds the index and the counts instead of adding to them.
        rig.Image.LoadImageState();
        Assert.Equal((0, 8, 9), (rig.Image.CompletedRegions, rig.Image.TotalRegions, index.ByID.Count));
        // Adding a region that is already indexed throws, so a reload has to clear the index
        // first, as the counts above show it does.
        Assert.Throws<ArgumentException>(() => index.AddRegion(rig.Region(4)));

        // In the coloring scene a region takes only its number or what it shows already.
        rig.Region(4).SetMaterial(3);
        Assert.Equal(0, rig.Region(4).Material);
        // Labels placed by tools are sized after the distance to the nearest outline.
        rig.Region(4).UpdateLabelPosition(new Vector2(1.5f, 1.5f));
        // The point is the middle of a unit cell, 0.5 away from all four edges.
        Assert.Equal(0.04f, rig.Region(4).LabelScale, 6);
        MaterialManager.Active = 9;
        // Active is clamped to the palette's ids, here 0 to 3, rather than rejecting the value: 9
        // becomes 3 and -2 becomes 0.
        Assert.Equal(3, MaterialManager.Active);
        MaterialManager.Active = -2;
        Assert.Equal(0, MaterialManager.Active);
    }

    [Fact]
    public void The_authoring_variant_shows_the_finished_picture_with_every_number_and_saves_nothing()
    {
        using var rig = new ColoringRig(o => o.AddComponent<ImageNumberedForEditor>(), sceneName: null);
        var page = rig.AddGridPages("grid")[0];
        rig.Open(page);

        // The flag is static and affects all labels, which is why numbers stay visible here on
        // regions that are already filled.
        Assert.True(RegionLabel.DoNotHide);
        for (int id = 0; id < 9; id++)
        {
            var region = rig.Region(id);
            Assert.Equal(ColoringRig.GridNumbers[id], region.Material);
            Assert.True(region.LabelTransform!.SceneObject.ActiveSelf);
            // Region 8 is numbered 0. Its label object is active like the others, but its text
            // stays empty.
            Assert.Equal(id == 8 ? "" : ColoringRig.GridNumbers[id].ToString(), region.Label!.TextMesh.Text);
        }
        // No state is ever created for the page, so the pause that follows has nothing to write.
        Assert.False(ImageStateManager.IsAnyStatePresent);
        rig.Host.SetPaused(true);
        Assert.False(ImageStateManager.SavedStateExists(page) || ImageStateManager.HasPreview(page));
    }

    [Fact]
    public void Selecting_a_number_highlights_its_unfinished_regions_and_gives_the_previous_number_its_look_back()
    {
        using var rig = new ColoringRig();
        rig.Load();
        rig.Bar.Select(1);
        // Region 0 must be filled before the number changes, to show that a finished region loses
        // the highlight and keeps its colour through the next selection.
        rig.Tap(0); // region 0 is finished with colour 1
        Material? MaterialOf(int id) => rig.Region(id).GetComponent<MeshRenderer>()!.SharedMaterial;

        Assert.Equal([rig.Highlight, rig.Highlight], new[] { 3, 6 }.Select(MaterialOf));
        Assert.NotSame(rig.Highlight, MaterialOf(0));

        rig.Bar.Select(2);

        Assert.All(new[] { 1, 4 }, id => Assert.Same(rig.Highlight, MaterialOf(id)));
        Assert.All(new[] { 3, 6 }, id =>
        {
            Assert.Equal(PaletteProvider.GetMaterial(0).Name, MaterialOf(id)!.Name);
            Assert.Equal(PaletteProvider.GetColor(0), rig.Region(id).GetMaterialColor());
            // Being highlighted and then released must not count as filled: the regions still
            // carry material 0.
            Assert.Equal(0, rig.Region(id).Material);
        });
        Assert.Equal(PaletteProvider.GetColor(1), rig.Region(0).GetMaterialColor());
        Assert.Equal(new Color(1, 1, 0, 1), rig.Region(1).GetMaterialColor());
        // The search follows the selected number: with 2 selected the candidates are cells 1 and
        // 4, and the first of them is returned.
        Assert.Equal(2, rig.Image.GetNextUncoloredRegion()!.TargetMaterial);
        Assert.Equal(1u, ((IRegion)rig.Image.GetNextUncoloredRegion()!).ID);
    }

    public static TheoryData<int, int, bool> Taps => new()
    {
        // selected colour, tapped region, fills
        { 1, 0, true },
        { 3, 7, true },
        { 2, 0, false }, // region 0 is numbered 1
        { 0, 0, false }, // nothing selected
        { 1, 8, false }, // the region numbered 0
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_fills_a_region_only_with_its_own_number(int selected, int tapped, bool fills)
    {
        using var rig = new ColoringRig();
        rig.Load();
        var changes = new List<(int region, int color)>();
        rig.Image.RegionColorChanged += (region, color) => changes.Add((region, color));
        rig.Bar.Select(selected);
        // Read after the selection, because selecting a number can already change how a region
        // looks.
        var before = rig.Region(tapped).GetMaterialColor();

        rig.Tap(tapped);

        var region = rig.Region(tapped);
        if (fills)
        {
            Assert.Equal([(tapped, selected)], changes);
            Assert.Equal(selected, region.Material);
            Assert.Equal(PaletteProvider.GetColor(selected), region.GetMaterialColor());
            Assert.Equal(PaletteProvider.GetMaterial(selected).Name, region.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
            Assert.False(region.LabelTransform!.SceneObject.ActiveSelf);
            Assert.True(rig.Logged($"DO: {tapped} {selected}"));
            // Tapping the finished region again changes nothing and is not counted twice.
            rig.Tap(tapped);
            // Still the one entry from the first tap, so the second raised no event.
            Assert.Single(changes);
            Assert.Equal(1, rig.Image.CompletedRegions);
        }
        else
        {
            Assert.Empty(changes);
            Assert.Equal(0, region.Material);
            rig.Host.RunFrames(30); // past the flash that answers a tap on another number
            Assert.Equal(before, region.GetMaterialColor());
            Assert.Equal(0, rig.Image.CompletedRegions);
        }
        // A wrong colour asked for directly is refused as well.
        rig.Image.Do(4, 3, PaletteProvider.GetColor(3));
        Assert.Equal(0, rig.Region(4).Material);
    }

    [Fact]
    public void A_filled_region_is_drawn_in_its_colour_and_its_neighbours_stay_uncoloured()
    {
        using var rig = new ColoringRig();
        rig.Load();
        rig.Bar.Select(1);
        rig.Tap(0);
        var target = new RenderTexture(400, 300);
        // The target has to be set before rendering. Its 300 rows show 5 world units, which gives
        // the 60 pixels per unit used for sampling.
        rig.Camera.Camera.TargetTexture = target;

        rig.Camera.Camera.Render();

        // 60 pixels per world unit around (1.5, 1.5); sampled near a corner of each cell, away from the number.
        Color32 At(float x, float y) => target.ReadBack()[(int)((y - 1.5f) * 60 + 150) * 400 + (int)((x - 1.5f) * 60 + 200)];
        // (0.2, 0.2) lies 1.3 units or 78 pixels left of and below the centre, so around column
        // 122 and row 72 of the target.
        var filled = At(0.2f, 0.2f);
        var uncoloured = At(1.2f, 0.2f);
        // Bounds instead of exact values: the filled cell must be clearly red, the other a light
        // grey with three equal channels.
        Assert.True(filled.R > 100 && filled.G < 40 && filled.B < 40, filled.ToString());
        Assert.True(uncoloured.R > 150 && uncoloured.R == uncoloured.G && uncoloured.G == uncoloured.B, uncoloured.ToString());
    }

    [Fact]
    public void Filling_every_region_reports_progress_per_colour_and_in_total_and_completes_once()
    {
        using var rig = new ColoringRig();
        var loaded = new List<bool>();
        rig.Image.OnImageDataLoaded += loaded.Add;
        rig.Load();
        Assert.Equal([true], loaded);
        var late = new List<bool>();
        rig.Image.OnImageDataLoaded += late.Add; // after loading: called at once, not kept
        Assert.Equal([true], late);
        int completed = 0;
        rig.Image.ImageCompleted += () => completed++;
        // Loading has already reported to both recorders; clearing them leaves just what the fills
        // below cause.
        rig.Progress.Values.Clear();
        rig.Bar.Marks.Clear();

        rig.Bar.Select(1);
        rig.Tap(0);
        // One of the three cells numbered 1 is filled, and one of the eight counted cells overall.
        Assert.Equal((1, true, 1f / 3f), rig.Bar.Marks[^1]);
        Assert.Equal(1f / 8f, rig.Progress.Values[^1]);
        // Two colourings in one frame: the bar is updated at the end of the frame with the count reached by then.
        rig.Image.Do(3, 1, PaletteProvider.GetColor(1));
        rig.Image.Do(6, 1, PaletteProvider.GetColor(1));
        Assert.Equal(1f / 8f, rig.Progress.Values[^1]);
        rig.Host.RunFrame();
        // Both postponed reports read the count when they run, so the bar gets 3/8 twice and not
        // 2/8 followed by 3/8.
        Assert.Equal([3f / 8f, 3f / 8f], rig.Progress.Values[^2..]);
        Assert.Equal((1, true, 1f), rig.Bar.Marks[^1]);

        foreach (var (color, ids) in new[] { (2, new[] { 1, 4 }), (3, new[] { 2, 5, 7 }) })
        {
            rig.Bar.Select(color);
            foreach (int id in ids)
            {
                // Checked before each tap, so completion can come with none but the eighth and
                // last fill.
                Assert.Equal(0, completed);
                rig.Tap(id);
            }
        }

        Assert.Equal(1, completed);
        Assert.True(rig.Image.Completed);
        Assert.Equal((8, 8), (rig.Image.CompletedRegions, rig.Image.TotalRegions));
        Assert.Equal(1f, rig.Progress.Values[^1]);
        Assert.Equal((3, true, 1f), rig.Bar.Marks[^1]);
        // Only the free mode undoes.
        rig.Image.Undo();
        Assert.True(rig.Logged("Cannot undo"));
        Assert.Equal(3, rig.Region(7).Material);
        // A completed picture refuses every change, also one the editor variant would take.
        rig.Image.Do(0, 1, PaletteProvider.GetColor(1));
        rig.Image.OnImageCompleted();
        // The direct call above raises ImageCompleted once more; a total of 2 also shows that the
        // refused Do before it raised nothing.
        Assert.Equal(2, completed);
        rig.Image.Do(8, 2, PaletteProvider.GetColor(2));
        Assert.Equal(0, rig.Region(8).Material);
    }

    /// <summary>
    /// The two cases near the limit lie 3 percent to either side of it, more than the 2 percent
    /// allowed when the size on screen is verified, so neither can slip across.
    /// </summary>
    public static TheoryData<float, bool, bool> Readability => new()
    {
        // digit height on screen in pixels, labels never hide, drawn
        { 4f, false, false },
        { RegionLabel.READABLE_CAP_HEIGHT * 0.97f, false, false },
        { RegionLabel.READABLE_CAP_HEIGHT * 1.03f, false, true },
        { 40f, false, true },
        { 2f, true, true },
    };

    [Theory]
    [MemberData(nameof(Readability))]
    public void Labels_are_drawn_fully_opaque_exactly_while_their_digits_are_readable_on_screen(float pixels, bool doNotHide, bool drawn)
    {
        using var rig = new ColoringRig();
        rig.Load();
        // A static flag that overrules the size check, which is how digits of 2 pixels can still
        // be drawn in the last case.
        RegionLabel.DoNotHide = doNotHide;
        var camera = rig.Camera.Camera;
        var label = rig.Region(4).Label!;
        // The rig builds no coloring scene, which would make the app's number font every text's default.
        WorldText.DefaultFont = Huebook.Scenes.ColoringSceneArt.NumberFont;
        // The digits' height measured from the laid-out glyphs: it shrinks in proportion to the camera's size.
        float Measured() => MathF.Abs(camera.WorldToScreenPoint(label.TextMesh.Bounds.Max).Y - camera.WorldToScreenPoint(label.TextMesh.Bounds.Min).Y);
        float atSize = rig.Camera.Size, measured = Measured();

        // The height on screen is inversely proportional to the camera's size: digits that measure
        // 20 pixels and should have 40 need half the size.
        rig.Camera.Size = atSize * measured / pixels;
        // Reports the new size by hand, because no frame runs before the labels are checked.
        rig.Camera.TriggerChange();

        Assert.Equal(pixels, Measured(), pixels * 0.02f);
        foreach (int id in new[] { 0, 4 })
        {
            var text = rig.Region(id).Label!.TextMesh;
            Assert.Equal(drawn, text.Enabled);
            if (drawn) Assert.Equal(255, ((Color32)text.Color).A);
            // Alpha is set to 0 on both sides, so the dark grey is compared whether or not the
            // label is drawn.
            Assert.Equal(new Color32(26, 26, 26, 0), ((Color32)text.Color) with { A = 0 });
        }
    }

    [Fact]
    public void Region_creation_is_spread_over_frames_within_the_frame_budget()
    {
        var createdInFrame = new List<int>();
        // The callback is written before the rig exists, so it captures this variable, which has
        // to be filled before loading creates the first region.
        HeadlessHost? host = null;
        using var rig = new ColoringRig(o => o.AddComponent<SlowPicture>(p => p.Created = () =>
        {
            // Each region takes 50 ms of the 142.9 ms a frame may use.
            host!.Clock.Advance(0.05);
            createdInFrame.Add(GameTime.FrameCount);
        }));
        host = rig.Host;
        var loaded = new List<bool>();
        rig.Image.OnImageDataLoaded += loaded.Add;

        // With a fixed step of 0 the clock moves just through Advance. After two regions 100 ms
        // are used and a third still starts; after three it is 150 ms, over the budget.
        rig.Host.Clock.FixedStep = 0; // only the work takes time here
        int start = GameTime.FrameCount;
        rig.Image.LoadAssetAsync(ColoringRig.Grid());
        // Three regions use up the first budget; the rest follow at the ends of the next frames, three each.
        Assert.Equal(3, createdInFrame.Count);
        rig.Host.RunFrames(2);
        // All nine regions exist after these two frames, but completion is reported in the frame
        // after that.
        Assert.Empty(loaded);
        Assert.False(rig.Image.PageIsReady);
        Assert.Equal([start, start, start, start + 1, start + 1, start + 1, start + 2, start + 2, start + 2], createdInFrame);
        rig.Host.RunFrame();

        Assert.Equal([true], loaded);
        Assert.True(rig.Image.ImageReadyToColor);
        Assert.Equal(9, rig.Image.RegionsCount);
    }

    /// <summary>
    /// Runs a callback ahead of the normal creation of each region, so a test can spend time and
    /// record the frame. Created has to be set while the component is being added, before loading
    /// starts.
    /// </summary>
    private sealed class SlowPicture : ImageNumbered
    {
        public Action Created = () => { };

        public override IRegion DecorateObjectWithRegion(SceneObject regionObject)
        {
            Created();
            return base.DecorateObjectWithRegion(regionObject);
        }
    }
}
