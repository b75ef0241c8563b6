using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Tests.Device;

public sealed class NativeDeviceTests : IDisposable
{
    private readonly DeviceTestApp device = new(new DateTime(2024, 6, 10, 12, 0, 0));

    public void Dispose() => device.Dispose();

    private string MakePicture(string name, byte[] bytes)
    {
        // Sources get a folder of their own, apart from the album, so that a copy can be told from
        // its source.
        string path = Path.Combine(device.App.DataPath, "src", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Saving_media_copies_into_the_gallery_album_under_a_new_name_each_time()
    {
        string source = MakePicture("Huebook 2024-06-10 120000.jpg", [1, 2, 3, 4]);

        string first = NativeDevice.CopyMediaToGallery(source, "Huebook");
        // The same source is saved again on purpose: the name is taken now, so the number goes in
        // front of the extension and the first copy stays.
        string second = NativeDevice.CopyMediaToGallery(source, "Huebook");

        string album = Path.Combine(device.PicturesPath, "Huebook");
        Assert.Equal(Path.Combine(album, "Huebook 2024-06-10 120000.jpg"), first);
        Assert.Equal(Path.Combine(album, "Huebook 2024-06-10 120000 (2).jpg"), second);
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(first));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(second));
        Assert.True(File.Exists(source));
        Assert.Equal(2, Directory.GetFiles(album).Length); // no temporary files left behind
    }

    [Fact]
    public void Saving_a_missing_picture_answers_empty_and_says_why()
    {
        string result = NativeDevice.CopyMediaToGallery(Path.Combine(device.App.DataPath, "none.jpg"), "Huebook");

        Assert.Equal("", result);
        Assert.True(device.App.Logged("there is no picture at"));
        // The source has to be checked before the album folder is made, or a failed save would
        // leave an empty folder behind.
        Assert.False(Directory.Exists(Path.Combine(device.PicturesPath, "Huebook")));
    }

    /// <summary>
    /// The rows fit a rule where separators and control characters become underscores and leading
    /// dots are dropped: "../../outside" turns into ".._.._outside" and then "_.._outside". A name
    /// with nothing left, such as "..", falls back to "Huebook".
    /// </summary>
    [Theory]
    [InlineData("Huebook", "Huebook")]
    [InlineData("", "Huebook")]
    [InlineData("..", "Huebook")]
    [InlineData("../../outside", "_.._outside")]
    [InlineData("/etc", "_etc")]
    [InlineData("a\nb", "a_b")]
    public void The_album_is_always_one_folder_inside_the_pictures_folder(string album, string folder)
    {
        string source = MakePicture("p.jpg", [9]);

        string saved = NativeDevice.CopyMediaToGallery(source, album);

        Assert.Equal(Path.Combine(device.PicturesPath, folder, "p.jpg"), saved);
    }

    /// <summary>
    /// The payload is escaped before it joins the link, so "tile=3 home" becomes "tile%3D3%20home".
    /// A package name with a slash, a space or a semicolon gives no link at all, and neither does
    /// an empty name, even with a payload.
    /// </summary>
    [Theory]
    [InlineData("com.example.game", "", "https://flathub.org/apps/com.example.game")]
    [InlineData("com.example.game", "tile=3 home", "https://flathub.org/apps/com.example.game?referrer=tile%3D3%20home")]
    [InlineData("com.example.game/../../x", "", null)]
    [InlineData("game; rm -rf ~", "", null)]
    [InlineData("", "payload", null)]
    public void Launching_a_package_opens_its_store_page_as_one_argument(string package, string payload, string? link)
    {
        // No package counts as installed here, which is why the launch below goes to the store
        // page.
        Assert.False(NativeDevice.IsPackageInstalled(package));

        NativeDevice.LaunchOrInstallPackage(package, payload);

        if (link is null)
        {
            Assert.Empty(device.Launched);
            Assert.True(device.App.Logged("no store page for the package"));
        }
        else
        {
            var (program, arguments) = Assert.Single(device.Launched);
            Assert.Equal("xdg-open", program);
            // The link must arrive as a single argument, so that nothing in it is split into
            // further ones.
            Assert.Equal([link], arguments);
        }
    }

    /// <summary>
    /// Each axis is read on its own, and one without a flag gets a default: horizontally the
    /// centre, vertically the bottom. BOTTOM alone is therefore centred across, and NO_GRAVITY ends
    /// up in the same place.
    /// </summary>
    [Theory]
    [InlineData(Gravity.TOP | Gravity.CENTER_HORIZONTAL, ToastLength.LONG, ToastAlignment.Center, ToastAlignment.Start, Toast.LongSeconds)]
    [InlineData(Gravity.BOTTOM, ToastLength.SHORT, ToastAlignment.Center, ToastAlignment.End, Toast.ShortSeconds)]
    [InlineData(Gravity.CENTER, ToastLength.SHORT, ToastAlignment.Center, ToastAlignment.Center, Toast.ShortSeconds)]
    [InlineData(Gravity.TOP | Gravity.LEFT, ToastLength.SHORT, ToastAlignment.Start, ToastAlignment.Start, Toast.ShortSeconds)]
    [InlineData(Gravity.BOTTOM | Gravity.RIGHT, ToastLength.LONG, ToastAlignment.End, ToastAlignment.End, Toast.LongSeconds)]
    [InlineData(Gravity.NO_GRAVITY, ToastLength.SHORT, ToastAlignment.Center, ToastAlignment.End, Toast.ShortSeconds)]
    public void A_toast_sits_where_its_gravity_says_for_its_length(Gravity gravity, ToastLength length,
        ToastAlignment horizontal, ToastAlignment vertical, float seconds)
    {
        NativeDevice.ShowToast("Image saved to Gallery!", gravity, length);
        var host = device.Host;
        host.RunFrame();

        var shown = Assert.IsType<ToastState>(Toast.Current);
        Assert.Equal("Image saved to Gallery!", shown.Message);
        Assert.Equal(horizontal, shown.Horizontal);
        Assert.Equal(vertical, shown.Vertical);

        // The start is taken after a frame has run and may lag behind the real one; the 0.1 s on
        // either side of the end absorbs that.
        double start = GameTime.UnscaledTimeAsDouble;
        host.RunUntil(() => GameTime.UnscaledTimeAsDouble >= start + seconds - 0.1, 1000);
        Assert.NotNull(Toast.Current);
        host.RunUntil(() => GameTime.UnscaledTimeAsDouble >= start + seconds + 0.1, 1000);
        Assert.Null(Toast.Current);
    }
}
