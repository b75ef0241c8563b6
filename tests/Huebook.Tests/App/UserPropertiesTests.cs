/*
 * Checks the user's stored properties and the encoding service that scrambles them and makes the
 * MD5 hashes. The record is kept in the preferences under the key "i1", as JSON scrambled with
 * UserPropertiesInPreferences.pass. Tests change it through GameFeature.UserProperties or put a
 * raw text under the key, and app.Restart then makes the next access read it from the file.
 */
using Huebook.App;
using Huebook.Engine.Core;

namespace Huebook.Tests.App;

public sealed class UserPropertiesTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void First_start_creates_saves_and_logs_a_record_with_initial_values()
    {
        var props = GameFeature.UserProperties;

        Assert.False(props.TermsOfUseAccepted);
        Assert.False(props.DoNotShowRateUsDialog);
        Assert.Equal(0, props.TotalImagesPlayed);
        Assert.True(app.Logged("UserPropertiesInPreferences.Load: {\"doNotShowRateUsDialog\":false,\"totalImagesPlayed\":0,\"termsOfUseAccepted\":false}"));
        // A second store opened on the same file shows what was written to disk, not what the
        // running app holds in memory.
        var onDisk = new PreferenceStore(Preferences.Store.FilePath);
        Assert.True(onDisk.HasKey("i1"));
    }

    [Fact]
    public void A_change_is_written_at_once_and_read_back_after_a_restart()
    {
        // Nothing calls Save between the changes and the restart, so the setters have to write the
        // file themselves.
        GameFeature.UserProperties.TotalImagesPlayed = 7;
        GameFeature.UserProperties.TermsOfUseAccepted = true;

        app.Restart();

        Assert.Equal(7, GameFeature.UserProperties.TotalImagesPlayed);
        Assert.True(GameFeature.UserProperties.TermsOfUseAccepted);
        Assert.False(GameFeature.UserProperties.DoNotShowRateUsDialog);
    }

    /// <summary>
    /// Each record fails at a later step than the one before: the Base64, the unscrambling, the
    /// type of a value, and the shape of the JSON, which is a list instead of an object.
    /// </summary>
    public static TheoryData<string> DamagedRecords => new()
    {
        "not base64 at all!",
        Convert.ToBase64String("{\"totalImagesPlayed\":"u8.ToArray()), // unscrambled garbage
        EncodingService.Instance.XOREncode("{\"totalImagesPlayed\":\"many\"}", UserPropertiesInPreferences.pass),
        EncodingService.Instance.XOREncode("[1,2,3]", UserPropertiesInPreferences.pass),
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_is_replaced_by_a_fresh_one(string stored)
    {
        Preferences.SetString("i1", stored);
        // Has to be on disk before the restart, or the next start would not meet the damaged
        // record.
        Preferences.Save();
        app.Restart();

        Assert.Equal(0, GameFeature.UserProperties.TotalImagesPlayed);
        var rewritten = new PreferenceStore(Preferences.Store.FilePath).GetString("i1");
        Assert.NotEqual(stored, rewritten);
        Assert.Equal("{\"doNotShowRateUsDialog\":false,\"totalImagesPlayed\":0,\"termsOfUseAccepted\":false}",
            EncodingService.Instance.XORDecode(rewritten, UserPropertiesInPreferences.pass));
    }

    [Theory]
    [InlineData("", 0x00)]
    [InlineData("{\"a\":1}", 0x5A)]
    [InlineData("Grüße, 色, 🎨", 0xFF)]
    public void Scrambling_round_trips_any_text_and_key(string text, byte key)
    {
        var enc = EncodingService.Instance;
        var scrambled = enc.XOREncode(text, key);
        Assert.Equal(text, enc.XORDecode(scrambled, key));
        // XOR with key 0 changes no byte and an empty text has none to change, so in those cases
        // the result equals the plain Base64.
        if (key != 0 && text.Length > 0) Assert.NotEqual(Convert.ToBase64String(enc.UTF8.GetBytes(text)), scrambled);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("jk8ssl", "0000000018e6137ac2caab16074784a6")] // leading zero bytes keep their digits
    public void Md5_hash_is_32_lowercase_hex_digits(string text, string expected)
    {
        var hash = EncodingService.Instance.GetMD5Hash(text);
        Assert.Equal(expected, hash);
    }

    [Fact]
    public void Md5_hashes_made_on_many_threads_at_once_are_all_right()
    {
        // save paths are hashed on the save writer and on preview readers while the main thread hashes too
        var hashes = new string[64];
        // Up to eight threads call the one shared service at once. Each index writes only its own
        // slot of the array, so the test itself needs no lock.
        Parallel.For(0, hashes.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            for (int n = 0; n < 200; n++) hashes[i] = EncodingService.Instance.GetMD5Hash("jk8ssl");
        });
        Assert.All(hashes, h => Assert.Equal("0000000018e6137ac2caab16074784a6", h));
    }
}
