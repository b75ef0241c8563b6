/*
 * Checks how Resources turns a relative path into text, bytes, JSON or a folder listing, and that
 * it refuses paths leading out of its root. The constructor writes a small file tree into a
 * temporary directory and points AppInfo at it; xUnit builds a new instance per test, so each test
 * gets a fresh tree, and Dispose removes it. AppInfo.Configure sets static state, so the files and
 * the configuration must be in place before Resources is called.
 */
using Huebook.Engine.Core;

using Huebook.TestSupport;

namespace Huebook.Engine.Tests;

public class ResourcesTests : IDisposable
{
    private readonly TempDirectory dir = new();

    /// <summary>
    /// The field names match the JSON keys exactly, as LoadJson fills them by name.
    /// </summary>
    public class Settings
    {
        public string palette = "";
        public int version;
    }

    public ResourcesTests()
    {
        Write("Resources/settings.json", "\uFEFF{\"palette\":\"Default\",\"version\":3}");
        Write("Resources/Localization/en.txt", "\uFEFFhello");
        // Two files with the same base name show which extension wins: "both" must give the .json
        // one.
        Write("Resources/both.json", "json");
        Write("Resources/both.txt", "txt");
        Write("Resources/data.bytes", "bytes");
        Write("Resources/plain", "no extension");
        Write("Resources/broken.json", "{\"version\":");
        // Written as b before a, so a sorted listing cannot come merely from the order of
        // creation.
        Write("Resources/Palettes/b.json", "B");
        Write("Resources/Palettes/a.json", "A");
        Write("Resources/Palettes/c.txt", "C");
        // This file and the next lie outside the root. "Resourcesevil" begins with the root's own
        // name, so a plain prefix comparison of paths would let it through.
        Write("secret.txt", "outside");
        Write("Resourcesevil/x.txt", "sibling");
        AppInfo.Configure(new AppOptions { DataPath = dir.File("data"), ResourcesPath = dir.File("Resources") });
    }

    public void Dispose() => dir.Dispose();

    private void Write(string relative, string text)
    {
        string path = dir.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData("settings", "settings", "{\"palette\":\"Default\",\"version\":3}")]
    [InlineData("Localization/en", "en", "hello")]
    [InlineData("both", "both", "json")]
    [InlineData("data", "data", "bytes")]
    [InlineData("plain", "plain", "no extension")]
    [InlineData("Palettes/c.txt", "c", "C")]
    [InlineData("Localization/../settings", "settings", "{\"palette\":\"Default\",\"version\":3}")]
    public void Text_resolves_by_extension_order(string path, string name, string text)
    {
        // Name is the last path segment without its extension. A ".." is accepted as long as the
        // resolved path stays under the root, as with "Localization/../settings".
        var asset = Resources.LoadText(path);

        Assert.NotNull(asset);
        Assert.Equal(name, asset.Name);
        Assert.Equal(text, asset.Text);
        Assert.True(Resources.Exists(path));
    }

    [Fact]
    public void Absent_resource_is_null_without_complaint()
    {
        using var log = new LogCapture();

        Assert.Null(Resources.LoadText("missing"));
        // A folder of that name exists, but a folder is not a text resource.
        Assert.Null(Resources.LoadText("Localization"));
        Assert.False(Resources.Exists("missing"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../secret.txt")]
    [InlineData("Localization/../../secret")]
    [InlineData("../Resourcesevil/x")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    public void Paths_leaving_the_resources_folder_are_refused(string path)
    {
        using var log = new LogCapture();

        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.LoadBytes(path, ".txt", ""));
        Assert.Empty(Resources.LoadAll(path));
        // Each of the three calls logs one warning, unlike a missing resource, which stays silent.
        Assert.Equal(3, log.Of(LogLevel.Warning).Count);
    }

    [Fact]
    public void Load_all_returns_the_folder_sorted_by_name()
    {
        Assert.Equal(["a", "b", "c"], Resources.LoadAll("Palettes").Select(a => a.Name));
        Assert.Equal(["A", "B", "C"], Resources.LoadAll("Palettes").Select(a => a.Text));
        Assert.Empty(Resources.LoadAll("NoSuchFolder"));
    }

    [Fact]
    public void Load_bytes_tries_the_given_extensions()
    {
        // Extensions are tried in the order given: there is no data.png, so data.bytes is read.
        Assert.Equal("bytes"u8.ToArray(), Resources.LoadBytes("data", ".png", ".bytes"));
        Assert.Null(Resources.LoadBytes("data", ".png", ".jpg"));
    }

    [Fact]
    public void Load_json_reads_records_and_logs_broken_ones()
    {
        using var log = new LogCapture();

        var settings = Resources.LoadJson<Settings>("settings");
        Assert.NotNull(settings);
        Assert.Equal("Default", settings.palette);
        Assert.Equal(3, settings.version);

        // The file stops in the middle of an object. The result is null rather than an exception,
        // with one error that names the resource.
        Assert.Null(Resources.LoadJson<Settings>("broken"));
        Assert.Contains("broken", Assert.Single(log.Of(LogLevel.Error)));
    }
}
