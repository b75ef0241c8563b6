/*
 * Checks that PictureChecks names the faults of a picture sheet. One test imports a sound
 * two-colour drawing, changes one piece of its JSON and looks for the matching problem after
 * reading it back. The others hand the checker small outlines or sheets of known size, to try its
 * geometry and its number-fitting option. Problems are matched by part of their wording, so
 * rewording a message breaks a test here.
 */
using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Json;
using Huebook.Pictures;

namespace Huebook.Content.Tests;

public class PictureCheckTests
{
    /// <summary>
    /// Two rectangles of 5 x 10 picture units, red left and blue right. Numbers run from dark to
    /// light, so blue is 1 and red is 2, which the damages below rely on.
    /// </summary>
    private static ImageDataNumbered Picture() =>
        PictureAssets.ToNumbered(SvgImporter.Import(SvgImportTests.Svg("""
            <rect width="50" height="100" fill="#ff0000"/>
            <rect x="50" width="50" height="100" fill="#0000ff"/>
            """)));

    private static string Damage(string json, string from, string to)
    {
        int at = json.IndexOf(from, StringComparison.Ordinal);
        // A fragment that is no longer in the JSON fails here under its own text, instead of
        // leaving the picture undamaged. Only the first match is replaced.
        Assert.True(at >= 0, from);
        return string.Concat(json.AsSpan(0, at), to, json.AsSpan(at + from.Length));
    }

    /// <summary>
    /// The fragments depend on the serializer's property order and number format. A label size of
    /// 0.5 needs 0.5 / 0.08 = 6.25 of room, while a region 5 wide offers only 2.5.
    /// </summary>
    public static TheoryData<Func<string, string>, string> Damages => new()
    {
        { j => Damage(j, "\"id\":1,\"mesh\"", "\"id\":7,\"mesh\""), "region 1: id 7 is not its position" },
        { j => Damage(j, "\"mainColor\":\"#0000ff\"", "\"mainColor\":\"#ff0000\""), "palette: colours 1 and 2 are both #ff0000" },
        { j => Damage(j, "\"predefinedMaterialID\":2", "\"predefinedMaterialID\":9"), "number 9 names no palette colour" },
        { j => Damage(j, "\"labelScale\":0.05", "\"labelScale\":0.5"), "needs 6.25 of room" },
        { j => Damage(j, "\"labelPosition\":{\"x\":2.5", "\"labelPosition\":{\"x\":-2.5"), "is outside the region" },
        { j => Damage(j, "\"labelScale\":0.05", "\"labelScale\":0.0001"), "never becomes visible" },
        { j => Damage(j, "\"subMeshes\":[6]", "\"subMeshes\":[3]"), "triangles cover" }, // one of a rectangle's two triangles lost
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Each_kind_of_damage_is_named(Func<string, string> damage, string problem)
    {
        string json = JsonObjectSerializer.ToJson(Picture());
        // The undamaged picture has to pass first, so that a problem found below comes from the
        // damage.
        Assert.Empty(PictureChecks.Check(JsonObjectSerializer.FromJson<ImageDataNumbered>(json).ToSheet()));

        var problems = PictureChecks.Check(JsonObjectSerializer.FromJson<ImageDataNumbered>(damage(json)).ToSheet());

        Assert.Contains(problems, p => p.Contains(problem));
    }

    [Fact]
    public void Small_regions_and_crossing_outlines_are_found()
    {
        // The first side, (0,0) to (2,2), and the third, (2,0) to (0,2), cross at (1,1).
        var bow = new[] { new Vector2(0, 0), new Vector2(2, 2), new Vector2(2, 0), new Vector2(0, 2) };
        Assert.True(PictureChecks.SelfIntersects(bow, out _));
        Assert.False(PictureChecks.SelfIntersects([new(0, 0), new(2, 0), new(2, 2), new(0, 2)], out _));

        // a square of 0.5 x 0.5 in a picture 10 wide: 0.25 is below a minimum of 1 % of 10 x 10
        var model = SvgImporter.Import(SvgImportTests.Svg("""<rect width="100" height="100" fill="#ff0000"/><rect width="5" height="5" fill="#00ff00"/>"""));
        var problems = PictureChecks.Check(PictureAssets.ToNumbered(model).ToSheet(), new CheckOptions { MinAreaFraction = 0.01 });
        Assert.Contains(problems, p => p.Contains("area 0.25 is below the minimum 1"));
    }

    /// <summary>
    /// Counter-clockwise outside and clockwise for the hole, as the importer winds them. The hole
    /// is 0.2 wide around (2,2).
    /// </summary>
    private static readonly Vector2[] square = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];
    private static readonly Vector2[] smallHole = [new(1.9f, 1.9f), new(1.9f, 2.1f), new(2.1f, 2.1f), new(2.1f, 1.9f)];

    public static TheoryData<float, float, float, bool, string?> Numbers => new()
    {
        // label x, y and size, the square has the small hole, the problem named (none: passes)
        { 2f, 1f, 0.05f, false, null },
        { 0.4f, 2f, 0.05f, false, "crosses the region's border" }, // over the left side
        { 2f, 1.5f, 0.05f, true, "crosses the region's border" }, // over the hole, every corner clear of it
        { 2f, 1f, 0.0008f, false, "below the readable 9 px" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_whose_two_digit_box_crosses_their_region_or_never_reads_are_named(float x, float y, float scale, bool hole, string? problem)
    {
        var region = new SheetRegion { Id = 0, Number = 1, Outlines = hole ? [square, smallHole] : [square], LabelPosition = new Vector2(x, y), LabelScale = scale };
        var sheet = new PictureSheet
        {
            Palette = [new SheetColor(0, new Engine.Core.Color32(255, 255, 255, 255)), new SheetColor(1, new Engine.Core.Color32(200, 0, 0, 255))],
            Regions = [region],
        };

        var problems = PictureChecks.Check(sheet, new CheckOptions { NumbersFitTheirRegions = true });
        // Both checks depend on the option: the same sheet without it must report neither.
        var without = PictureChecks.Check(sheet);

        // The sheet is built by hand without meshes, so the test looks for these two problems only
        // and does not ask for an empty list.
        string[] ours = ["crosses the region's border", "below the readable"];
        if (problem is null) Assert.DoesNotContain(problems, p => ours.Any(p.Contains));
        else Assert.Contains(problems, p => p.Contains(problem));
        Assert.DoesNotContain(without, p => ours.Any(p.Contains));
    }
}
