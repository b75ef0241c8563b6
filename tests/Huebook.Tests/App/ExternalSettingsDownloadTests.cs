/*
 * Runs the settings download against a local test server and checks what ExternalSettingsProvider
 * holds afterwards. Download drives the routine to its end, so the assertions see a finished
 * result. The data directory outlives a restart of the app, which is what lets the cached copy be
 * tested.
 */
using Huebook.App;
using Huebook.Tests.Network;

namespace Huebook.Tests.App;

/// <summary>The remote settings document fetched from a real server, with the cached copy as fallback.</summary>
public sealed class ExternalSettingsDownloadTests : IDisposable
{
    private readonly NetworkTestApp net = new();

    public void Dispose() => net.Dispose();

    private void Download(string path)
    {
        var run = Huebook.Network.WebAssetLoader.Instance!.StartRoutine(ExternalSettingsProvider.Download(net.Server.Url(path)));
        Assert.True(net.RunUntil(() => run.IsDone), "the download never finished");
    }

    [Fact]
    public void A_downloaded_document_is_used_and_serves_from_the_cache_when_the_server_is_gone()
    {
        // Built in as on, so that the remote "ae":false is what makes AdmobEnabled false below.
        net.App.UseSettings(("admobEnabled", true));
        net.Server.Documents["/settings.json"] = "{\"ae\":false,\"mmbe\":true}";

        Download("/doc/settings.json");

        Assert.True(ExternalSettingsProvider.Ready);
        Assert.False(ExternalSettingsProvider.AdmobEnabled);
        Assert.True(File.Exists(Path.Combine(net.DataPath, "doc", "settings.json")));

        // The restart forgets the document read so far but leaves the cached file on disk.
        net.App.Restart();
        net.App.UseSettings(("admobEnabled", true));
        Assert.False(ExternalSettingsProvider.Ready);
        net.StopServer();

        Download("/doc/settings.json");

        Assert.True(ExternalSettingsProvider.Ready);
        // This switch is on only through a document, so true here proves that the cached copy was
        // read.
        Assert.True(ExternalSettingsProvider.MainMenuBannerEnabled);
    }

    [Theory]
    [InlineData("/status/404/settings.json", "no remote settings from the server or the cache")]
    [InlineData("/reset/settings.json", "no remote settings from the server or the cache")]
    [InlineData("/doc/garbage.json", "no remote settings from the server or the cache")]
    public void A_missing_unreadable_or_unreachable_document_leaves_the_built_in_settings_with_a_log_line(string path, string line)
    {
        net.App.UseSettings(("admobEnabled", true));
        // Served under /doc/garbage.json: it arrives, but cannot be read as settings.
        net.Server.Documents["/garbage.json"] = "<html>oops</html>";

        Download(path);

        Assert.False(ExternalSettingsProvider.Ready);
        Assert.True(ExternalSettingsProvider.AdmobEnabled);
        Assert.True(net.Logged(line));
    }
}
