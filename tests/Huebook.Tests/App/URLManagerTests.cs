/*
 * Checks how URLManager builds local paths from the app's folders and from web addresses, and
 * which addresses it refuses to map to a cache file. TestApp supplies the data folder and the log
 * that the tests read. Most checks compare strings; the last test writes real files.
 */
using Huebook.App;

namespace Huebook.Tests.App;

public sealed class URLManagerTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void Fixed_paths_lie_in_the_data_and_built_in_folders()
    {
        Assert.Equal(Path.Combine(app.DataPath, "Saves"), URLManager.SavedGamesPath);
        Assert.Equal(Path.Combine(app.DataPath, "UserPalette.json"), URLManager.UserPalettePath);
        Assert.Equal(Path.Combine(app.DataPath, "Repositories", "default_sticker_repository.json"), URLManager.LocalStickerRepository);
        Assert.Equal(Path.Combine(URLManager.StreamingAssetsPath, "Repositories", "default_page_repository.json"), URLManager.StreamingPageRepository);
        Assert.Equal(Path.Combine(app.DataPath, "a", "b"), URLManager.Local("a", "b"));
    }

    /// <summary>
    /// Host, port, query and fragment are dropped and doubled slashes collapse, but an escape such
    /// as %20 stays as written. An address without a path gives the data folder itself.
    /// </summary>
    [Theory]
    [InlineData("http://one.example/x/y/z.json", "x/y/z.json")]
    [InlineData("https://other.example:8443/x//y/z.json?v=2#top", "x/y/z.json")]
    [InlineData("http://h/a%20b/c.json", "a%20b/c.json")]
    [InlineData("http://h/", "")]
    public void Cache_files_follow_the_address_path_only(string url, string relative)
    {
        string expected = relative.Length == 0 ? app.DataPath : Path.Combine(app.DataPath, relative.Replace('/', Path.DirectorySeparatorChar));

        Assert.Equal(expected, URLManager.GetCacheLocationFromUrl(url));
    }

    /// <summary>
    /// The rows cover dot segments, plain and escaped, escaped separators, an escaped NUL,
    /// backslashes and text that is no address. Dot segments are refused and not resolved, even
    /// where the result would stay inside the folder, as with a/./b/../c.json.
    /// </summary>
    [Theory]
    [InlineData("http://h/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("http://h/a/%2E%2E%2F%2E%2E%2Fx")]
    [InlineData("http://h/a%2fb")]
    [InlineData("http://h/a%5cb")]
    [InlineData("http://h/a%00b")]
    [InlineData("http://h/%2e")]
    [InlineData("not an address")]
    [InlineData("http://h/../../../../etc/passwd")]
    [InlineData("http://h/a/./b/../c.json")]
    [InlineData("http://h/a\\..\\..\\x")]
    [InlineData("")]
    public void Hostile_addresses_are_refused_with_a_log_line(string url)
    {
        Assert.Null(URLManager.GetCacheLocationFromUrl(url));
        Assert.True(app.Logged("URLManager.GetCacheLocationFromUrl: refused"));
    }

    /// <summary>
    /// A single component has no parent and comes back unchanged, not empty.
    /// </summary>
    [Theory]
    [InlineData("/a/b/c", "/a/b")]
    [InlineData("a/b/c", "a/b")]
    [InlineData("a", "a")]
    public void LevelUp_drops_the_last_component(string path, string expected)
    {
        char s = Path.DirectorySeparatorChar;
        Assert.Equal(expected.Replace('/', s), URLManager.LevelUp(path.Replace('/', s)));
    }

    /// <summary>
    /// The bare names decide: pre_ + img + _post matches pre_img_post whatever the folders and
    /// extensions. The first row lacks prefix and suffix, and in the last one imgs is not img.
    /// </summary>
    [Theory]
    [InlineData("/x/dir/img.png", "pre_", "../other/img.json", "_post", false)]
    [InlineData("/x/dir/pre_img_post.png", "pre_", "/other/img.json", "_post", true)]
    [InlineData("pre_img_post", "pre_", "img", "_post", true)]
    [InlineData("pre_img_post.jpg", "pre_", "imgs.json", "_post", false)]
    public void FileNameMadeOf_ignores_folders_and_extensions(string me, string prefix, string name, string suffix, bool expected)
    {
        Assert.Equal(expected, URLManager.FileNameMadeOf(me, prefix, name, suffix));
    }

    [Fact]
    public void Address_helpers_read_paths_as_addresses()
    {
        Assert.Equal("c.json", URLManager.GetFileNameFromUrl("http://h/a/b/c.json?x=1"));
        Assert.Equal("c.json", URLManager.GetFileNameFromUrl("a/b/c.json"));
        Assert.Equal("b/c.json", URLManager.GetRelativePath("http://h/a/b/c.json", "http://h/a/"));
        Assert.Equal("", URLManager.CombinePath());
        // A rooted component discards what stands before it, so "a" is lost.
        Assert.Equal("/root/x", URLManager.CombinePath("a", "/root", "x"));
        Assert.Equal(new[] { "a", "b" }, URLManager.SplitPath($"a{Path.DirectorySeparatorChar}{Path.DirectorySeparatorChar}b", StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void BytesToFile_creates_folders_and_replaces_the_file_whole()
    {
        // Neither folder exists yet, so the first write has to create both.
        string path = URLManager.Local("deep", "er", "f.bin");

        URLManager.BytesToFile(new byte[] { 1, 2, 3, 4 }, path);
        // Shorter than the first write on purpose: bytes left over from the old content would show
        // up in the comparison.
        URLManager.BytesToFile(new byte[] { 9 }, path);

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary file left behind
    }
}
