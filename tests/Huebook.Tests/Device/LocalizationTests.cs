using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Tests.Device;

public sealed class LocalizationTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void The_english_collection_describes_what_a_video_grants()
    {
        Assert.Equal("Watch a short video to get 2 more hints for this picture.", string.Format(LocalizationHelper.GetHintDescriptionVideo(), 2));
        Assert.Contains("fill", LocalizationHelper.GetFillDescriptionVideo());
    }

    [Fact]
    public void A_missing_collection_is_looked_for_again_on_the_next_request()
    {
        string resources = Path.Combine(app.DataPath, "res");
        Directory.CreateDirectory(Path.Combine(resources, "Localization"));
        // Must run before the first request, which has to find the Localization folder without an
        // en.json.
        AppInfo.Configure(new AppOptions { DataPath = app.DataPath, ResourcesPath = resources, DevelopmentBuild = true });

        Assert.Equal("", LocalizationHelper.GetHintDescriptionVideo());
        File.WriteAllText(Path.Combine(resources, "Localization", "en.json"), "{\"fillsPerVideoDescription\":\"one fill\"}");

        // A different getter succeeds after the failure, so the retry belongs to the shared
        // collection and not to one text.
        Assert.Equal("one fill", LocalizationHelper.GetFillDescriptionVideo());
        Assert.True(app.Logged("LocalizationHelper.LoadStrings: no string collection"));
    }
}
