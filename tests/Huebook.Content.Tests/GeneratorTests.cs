/*
 * Builds pictures with each listed generator and judges them in their saved form. Each model is
 * turned into a numbered picture and then JSON bytes, which serve both to compare runs and to feed
 * the picture checks. A second test asks for an unknown kind and reads the error.
 */
using Huebook.Coloring;
using Huebook.Content.Procedural;
using Huebook.Engine.Json;
using Huebook.Pictures;

namespace Huebook.Content.Tests;

public class GeneratorTests
{
    [Theory]
    [InlineData("mandala", 5, 30)]
    [InlineData("hexagons", 6, 20)]
    [InlineData("triangles", 5, 30)]
    [InlineData("squares", 4, 20)]
    [InlineData("stained-glass", 120, 100)]
    public void Every_kind_makes_a_picture_that_passes_the_checks_and_the_same_seed_makes_it_again(string kind, int count, int atLeast)
    {
        // Count is not the number of regions: 5 must give at least 30 in a mandala, while 120 must
        // give at least 100 in stained glass.
        var options = new GeneratorOptions { Seed = 5, Count = count };

        var model = Generators.Build(kind, options);
        byte[] first = PictureAssets.ToJson(PictureAssets.ToNumbered(model));
        byte[] again = PictureAssets.ToJson(PictureAssets.ToNumbered(Generators.Build(kind, options)));
        // Only the seed differs, so a generator that ignored it would fail the last assertion.
        byte[] other = PictureAssets.ToJson(PictureAssets.ToNumbered(Generators.Build(kind, new GeneratorOptions { Seed = 6, Count = count })));

        Assert.InRange(model.Regions.Count, atLeast, 5000);
        // The checks read the picture back from its bytes, so a loss in saving or loading shows up
        // too.
        Assert.Empty(PictureChecks.Check(JsonObjectSerializer.FromJson<ImageDataNumbered>(first).ToSheet()));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Unknown_kinds_are_refused_with_the_list_of_kinds()
    {
        var e = Assert.Throws<InvalidDataException>(() => Generators.Generate("spiral", new GeneratorOptions()));
        Assert.Contains("mandala", e.Message);
    }
}
