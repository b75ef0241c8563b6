/*
 * Pins down the colour helpers in Color32Utils by comparing exact bytes: hex text and packed
 * integers in both directions, then alpha, lightening, desaturation and random colours. The
 * helpers are static, so each test simply builds its input with C, calls one or two of them and
 * compares the result. The only state beside them is the TestApp, whose log shows whether a text
 * was rejected.
 */
using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.Tests.Palette;

public sealed class Color32UtilsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each row has its own
    /// TestApp and disposes it afterwards.
    /// </summary>
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    private static Color32 C(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);

    [Theory]
    [InlineData(255, 128, 0, 10, "#ff8000")]
    [InlineData(0, 0, 0, 0, "#000000")]
    [InlineData(1, 2, 254, 255, "#0102fe")]
    public void Colour_text_is_lowercase_rrggbb_without_alpha_and_reads_back_opaque(byte r, byte g, byte b, byte a, string text)
    {
        Assert.Equal(text, Color32Utils.ToHexString(C(r, g, b, a)));
        // C leaves alpha at its default of 255, so the row with alpha 10 must come back as 255:
        // the text has no place for alpha and the old value is lost.
        Assert.Equal(C(r, g, b), Color32Utils.FromHexString(text));
    }

    [Theory]
    [InlineData("#FF8000")]
    [InlineData("#Ff8000")]
    [InlineData("xff8000")] // the first character is not looked at
    [InlineData("#ff8000cc")] // nor anything after blue
    public void Reading_accepts_either_case_and_ignores_the_lead_and_the_tail(string text)
    {
        Assert.Equal(C(255, 128, 0), Color32Utils.FromHexString(text));
        Assert.False(app.Logged("is not a colour text"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#ff80")]
    [InlineData("#gg0000")]
    [InlineData("#12345z")]
    [InlineData("# ff8000")]
    public void A_text_that_is_no_colour_is_logged_and_reads_as_opaque_black(string? text)
    {
        // The Try form reports failure through its result instead of throwing. The log is checked
        // only after both calls, so this test does not settle which of them wrote the message.
        Assert.False(Color32Utils.TryFromHexString(text, out _));

        Assert.Equal(C(0, 0, 0), Color32Utils.FromHexString(text));
        Assert.True(app.Logged("is not a colour text (#rrggbb)"));
    }

    [Fact]
    public void A_floating_point_colour_is_rounded_to_8_bits_before_it_is_written()
    {
        // 128/255 becomes 128, which is 80 in hex, 0.001 * 255 = 0.255 rounds to 0, and alpha 0.2
        // is dropped. In the next check a red of 2 is held at 255 instead of wrapping.
        Assert.Equal("#ff8000", Color32Utils.ToHexString(new Color(1f, 128f / 255f, 0.001f, 0.2f)));
        Assert.Equal("#ffffff", Color32Utils.ToHexString(new Color(2f, 1f, 1f)));
    }

    [Theory]
    [InlineData(1, 2, 3, 4, 0x01020304u)]
    [InlineData(255, 0, 128, 1, 0xFF008001u)]
    [InlineData(255, 255, 255, 255, 0xFFFFFFFFu)]
    public void Packed_colours_are_0xRRGGBBAA_both_ways(byte r, byte g, byte b, byte a, uint packed)
    {
        Assert.Equal(packed, Color32Utils.ToUnsignedInt(C(r, g, b, a)));
        Assert.Equal(C(r, g, b, a), Color32Utils.FromUnsignedInt(packed));
        // The array runs red, green, blue, alpha, the same order as the packed value read from its
        // highest byte down.
        Assert.Equal(new[] { r, g, b, a }, Color32Utils.Color32ToByteArray(C(r, g, b, a)));
    }

    [Theory]
    [InlineData(1.5f, 255)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 127)] // truncated, not rounded
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void SetAlpha_clamps_and_truncates_and_keeps_the_colour(float alpha, byte expected)
    {
        // 0.5 * 255 = 127.5 gives 127, where rounding would give 128. The old alpha of 99 plays no
        // part in the result.
        Assert.Equal(C(10, 20, 30, expected), Color32Utils.SetAlpha(C(10, 20, 30, 99), alpha));
    }

    /// <summary>
    /// The rows fit v' = 1 - (1 - v) / light on the HSV value, held at 0 from below. For v = 0 and
    /// light 2 that is 0.5, so 128; for 127/255 and light 0.5 it is just under 0, so black.
    /// </summary>
    public static TheoryData<byte, byte, byte, float, byte, byte, byte> LightenCases => new()
    {
        { 0, 0, 0, 2f, 128, 128, 128 },      // value 0 -> 0.5
        { 255, 0, 0, 2f, 255, 0, 0 },        // value 1 stays 1
        { 200, 100, 50, 1f, 200, 100, 50 },  // light 1 keeps the colour
        { 127, 0, 0, 0.5f, 0, 0, 0 },        // below 1 darkens, down to 0 and no further
        { 100, 50, 25, 0.25f, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(LightenCases))]
    public void Lighten_moves_the_value_towards_one_and_keeps_alpha(byte r, byte g, byte b, float light, byte er, byte eg, byte eb)
    {
        Assert.Equal(C(er, eg, eb, 7), Color32Utils.Lighten(C(r, g, b, 7), light));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Lighten_refuses_a_light_that_is_not_above_zero(float light)
    {
        // Positive infinity is refused along with zero, negatives and NaN, so the light must be
        // finite as well as above zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => Color32Utils.Lighten(C(1, 2, 3), light));
    }

    /// <summary>
    /// The input (200, 100, 50) has saturation 150/200 = 0.75. Halved to 0.375, the lowest channel
    /// becomes 200 * 0.625 = 125 and green stays a third of the way up, at 150. Doubled it would be
    /// 1.5, is held at 1, and gives 200, 67, 0.
    /// </summary>
    public static TheoryData<float, byte, byte, byte> DesaturateCases => new()
    {
        { 1f, 200, 100, 50 },   // unchanged
        { 0.5f, 200, 150, 125 },
        { 0f, 200, 200, 200 },  // grey of the same value
        { -1f, 200, 200, 200 }, // saturation stays within 0..1
        { 2f, 200, 67, 0 },
    };

    [Theory]
    [MemberData(nameof(DesaturateCases))]
    public void Desaturate_scales_the_saturation_and_keeps_value_hue_and_alpha(float saturation, byte er, byte eg, byte eb)
    {
        Assert.Equal(C(er, eg, eb, 9), Color32Utils.Desaturate(C(200, 100, 50, 9), saturation));
    }

    [Fact]
    public void Desaturate_with_a_value_function_replaces_the_value_too()
    {
        // The function receives the old value in 0..1: pure red has 1, so 1 - 1 gives black. In
        // the next check 1 + 5 is held at 1, and saturation 0 turns blue into white.
        Assert.Equal(C(0, 0, 0, 40), Color32Utils.Desaturate(C(255, 0, 0, 40), v => 1f - v, 1f));
        Assert.Equal(C(255, 255, 255, 40), Color32Utils.Desaturate(C(0, 0, 255, 40), v => v + 5f, 0f));
    }

    [Fact]
    public void A_random_colour_is_opaque_unless_alpha_is_randomised_too()
    {
        for (int i = 0; i < 8; i++) Assert.Equal(255, Color32Utils.CreateRandom(false).A);
        // One alpha other than 255 in sixteen draws is enough, because a single random draw may
        // happen to be 255.
        Assert.Contains(Enumerable.Range(0, 16), _ => Color32Utils.CreateRandom(true).A != 255);
    }
}
