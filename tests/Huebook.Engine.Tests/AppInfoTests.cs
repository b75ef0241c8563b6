/*
 * Checks how AppInfo opens links and folders, finds its data directory, reads its options and
 * quits. AppInfo is static, so the constructor points it at a temporary folder and swaps its
 * launcher for one that only records calls; Dispose puts the launcher and the link schemes back.
 * Tests that change environment variables, toasts or event handlers undo that in a finally block,
 * since those are shared by the whole process.
 */
using Huebook.Engine.Core;
using Huebook.Engine.UI;

using Huebook.TestSupport;

namespace Huebook.Engine.Tests;

public class AppInfoTests : IDisposable
{
    private readonly TempDirectory dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still reads the launcher that
    /// was set before the test replaced it.
    /// </summary>
    private readonly Func<string, string[], bool> originalLauncher = AppInfo.LinkLauncher;
    private readonly IReadOnlyCollection<string> originalSchemes = AppInfo.StoreLinkSchemes;
    private readonly List<(string Program, string[] Args)> launched = [];

    public AppInfoTests()
    {
        // Configured with a folder of its own, so a test does not touch the user's real data.
        AppInfo.Configure(new AppOptions { DataPath = dir.File("data") });
        AppInfo.LinkLauncher = (program, args) =>
        {
            launched.Add((program, args));
            // True reports a successful start, so OpenURL takes its normal path without opening
            // anything.
            return true;
        };
    }

    public void Dispose()
    {
        AppInfo.LinkLauncher = originalLauncher;
        AppInfo.StoreLinkSchemes = originalSchemes;
        dir.Dispose();
    }

    private static string ExpectedLauncher =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/page?q=a b&x=1#top")]
    [InlineData("HTTPS://EXAMPLE.COM")]
    [InlineData("market://details?id=app.huebook.desktop")]
    [InlineData("itms-apps://itunes.example.com/app/id123")]
    public void Allowed_links_are_launched_as_one_argument(string url)
    {
        Assert.True(AppInfo.OpenURL(url));

        var (program, args) = Assert.Single(launched);
        Assert.Equal(ExpectedLauncher, program);
        // The link must arrive unsplit and unchanged, with its space, its & and its upper case
        // letters, as a single argument.
        Assert.Equal([url], args);
    }

    /// <summary>
    /// Covers schemes outside the allowed ones, text a launcher would read as an option, shell
    /// text, a line break inside a link, a link without a host, a bare path and an empty string.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-flag")]
    [InlineData("--help")]
    [InlineData("; rm -rf ~")]
    [InlineData("https://example.com; rm -rf ~\n")]
    [InlineData("https://")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/usr/bin/evil")]
    [InlineData("")]
    public void Other_links_are_refused_with_a_warning(string url)
    {
        // Capturing has to begin before the call, or the warning would be missed.
        using var log = new LogCapture();

        Assert.False(AppInfo.OpenURL(url));

        Assert.Empty(launched);
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Store_schemes_can_be_narrowed()
    {
        // The new list replaces the old one, so market links, allowed until now, are refused.
        AppInfo.StoreLinkSchemes = ["itms-apps"];

        Assert.False(AppInfo.OpenURL("market://details?id=x"));
        Assert.True(AppInfo.OpenURL("itms-apps://x/app/id1"));
        Assert.Single(launched);
    }

    [Fact]
    public void Open_folder_launches_only_existing_directories()
    {
        Assert.False(AppInfo.OpenFolder(dir.File("missing")));
        Assert.Empty(launched);

        Assert.True(AppInfo.OpenFolder(dir.Path));
        // The launcher gets the full path as its only argument.
        Assert.Equal([Path.GetFullPath(dir.Path)], Assert.Single(launched).Args);
    }

    [Fact]
    public void Missing_launcher_program_is_logged_not_thrown_and_the_user_is_told_where_the_link_leads()
    {
        // The recording launcher never fails, so the real one is put back to meet a missing
        // program.
        AppInfo.LinkLauncher = originalLauncher;
        string? path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", dir.Path); // no launcher and no clipboard tool in an empty folder
        // A toast left from earlier could otherwise be taken for the one expected here.
        Toast.Clear();
        try
        {
            using var log = new LogCapture();

            Assert.False(AppInfo.OpenURL("https://example.com"));
            Assert.Contains(log.Of(LogLevel.Warning), line => line.Contains("xdg-open") || line.Contains("could not start"));
            // With no browser and no clipboard tool, the toast has to carry the link itself so
            // that the user can still reach it.
            Assert.Equal($"{AppInfo.NoBrowserMessage} https://example.com", Toast.Current!.Value.Message);
        }
        finally
        {
            Toast.Clear();
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }

    /// <summary>
    /// The value may follow the option or be joined with =, and a bare word such as app is skipped.
    /// An option at the end without its value leaves the path null, and an absent --dev gives null,
    /// not false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/tmp/a", null)]
    [InlineData(new[] { "app", "--data-dir=/tmp/b", "--dev" }, "/tmp/b", true)]
    [InlineData(new[] { "--dev", "--data-dir" }, null, true)]
    [InlineData(new string[0], null, null)]
    public void Parse_reads_the_command_line(string[] args, string? dataPath, bool? dev)
    {
        var saved = (Environment.GetEnvironmentVariable("HUEBOOK_DATA_DIR"), Environment.GetEnvironmentVariable("HUEBOOK_DEV"));
        // Setting a variable to null removes it. Otherwise values from the machine running the
        // tests could fill in options that the rows expect to be null.
        Environment.SetEnvironmentVariable("HUEBOOK_DATA_DIR", null);
        Environment.SetEnvironmentVariable("HUEBOOK_DEV", null);
        try
        {
            var options = AppOptions.Parse(args);

            Assert.Equal(dataPath, options.DataPath);
            Assert.Equal(dev, options.DevelopmentBuild);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HUEBOOK_DATA_DIR", saved.Item1);
            Environment.SetEnvironmentVariable("HUEBOOK_DEV", saved.Item2);
        }
    }

    [Fact]
    public void Data_directory_follows_argument_then_environment_then_xdg()
    {
        var saved = (Environment.GetEnvironmentVariable("HUEBOOK_DATA_DIR"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetEnvironmentVariable("HUEBOOK_DEV"));
        try
        {
            // The argument and both variables are set at once, so each step below shows which
            // source wins; then the winner is taken away.
            Environment.SetEnvironmentVariable("HUEBOOK_DATA_DIR", dir.File("from-env"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.File("xdg"));
            Environment.SetEnvironmentVariable("HUEBOOK_DEV", "1");

            AppInfo.Configure(AppOptions.Parse(["--data-dir", dir.File("from-arg")]));
            Assert.Equal(dir.File("from-arg"), AppInfo.DataPath);
            // Configure creates the directory as well as choosing it.
            Assert.True(Directory.Exists(dir.File("from-arg")));
            // The arguments hold no --dev, so this comes from HUEBOOK_DEV.
            Assert.True(AppInfo.IsDevelopmentBuild);

            AppInfo.Configure(AppOptions.Parse([]));
            Assert.Equal(dir.File("from-env"), AppInfo.DataPath);

            Environment.SetEnvironmentVariable("HUEBOOK_DATA_DIR", null);
            AppInfo.Configure(AppOptions.Parse([]));
            // XDG_DATA_HOME is a base shared by many programs, so a huebook folder is added under
            // it, while an explicit directory is used as given. Only Linux is expected to follow
            // this variable.
            if (OperatingSystem.IsLinux()) Assert.Equal(Path.Combine(dir.File("xdg"), "huebook"), AppInfo.DataPath);
            Assert.True(Directory.Exists(AppInfo.DataPath));
        }
        finally
        {
            Environment.SetEnvironmentVariable("HUEBOOK_DATA_DIR", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
            Environment.SetEnvironmentVariable("HUEBOOK_DEV", saved.Item3);
            // AppInfo still points at the last directory tried, so it is moved back to the test's
            // own folder once the variables are restored.
            AppInfo.Configure(new AppOptions { DataPath = dir.File("data") });
        }
    }

    [Fact]
    public void Quit_raises_quit_requested_once_and_configure_starts_a_fresh_run()
    {
        int raised = 0;
        // Kept in a variable so that the same delegate can be removed from the static event
        // afterwards.
        Action onQuit = () => raised++;
        AppInfo.QuitRequested += onQuit;
        try
        {
            AppInfo.Quit();
            // The second call finds the app already quitting and must not raise the event again.
            AppInfo.Quit();

            Assert.Equal(1, raised);
            Assert.True(AppInfo.IsQuitting);

            // Configuring again clears the quitting state, which also keeps it from leaking into
            // later tests.
            AppInfo.Configure(new AppOptions { DataPath = dir.File("data") });
            Assert.False(AppInfo.IsQuitting);
        }
        finally
        {
            AppInfo.QuitRequested -= onQuit;
        }
    }
}
