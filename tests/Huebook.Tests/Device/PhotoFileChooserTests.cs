using Huebook.Device;
using Tmds.DBus.Protocol;

namespace Huebook.Tests.Device;

public sealed class PhotoFileChooserTests : IDisposable
{
    private readonly DeviceTestApp device = new(new DateTime(2030, 3, 15, 9, 0, 0));

    public void Dispose() => device.Dispose();

    [Theory]
    [InlineData(0u, "file:///home/anna/Pictures/my%20cat.jpg", "/home/anna/Pictures/my cat.jpg")]
    [InlineData(1u, null, null)] // the user cancelled
    public async Task The_portal_is_asked_for_one_png_or_jpeg_and_its_answer_is_the_chosen_path(uint response, string? uri, string? expected)
    {
        using var bus = new PrivateBus(Path.Combine(device.App.DataPath, "dbus"));
        using var portal = new DBusConnection(bus.Address);
        await portal.ConnectAsync();
        var standIn = new PortalStandIn(portal, response, uri);
        portal.AddMethodHandler(standIn);
        await portal.RequestNameAsync(PhotoFileChooser.PORTAL_SERVICE);

        string? chosen = await PhotoFileChooser.ChooseWithPortalAsync(bus.Address, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(expected, chosen);
        var call = await standIn.Received.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(("", PhotoFileChooser.TITLE, false, "Photos"), (call.Parent, call.Title, call.Multiple, call.FilterName));
        Assert.Equal(["image/png", "image/jpeg"], call.MimeTypes);
        Assert.StartsWith("huebook", call.Token);
    }
}
