/*
 * Checks JSON.ToFile and JSON.FromFile on real files in the test app's data folder, and the
 * exceptions raised for an empty asset name or a missing file.
 */
using Huebook.Content;
using Huebook.Device;

namespace Huebook.Tests.Content;

public sealed class JsonUtilityTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void Files_round_trip_compact_or_indented_and_leave_no_temporary_file()
    {
        // The test does not create "sub", so ToFile has to make the folder.
        string path = Path.Combine(app.DataPath, "sub", "texture.json");
        var texture = new Texture(3, "res", "bundle");

        JSON.ToFile(path, texture, beautify: true);
        Assert.Contains("\n", File.ReadAllText(path));
        // Overwrites the longer indented text; any leftover tail would break the exact comparison
        // below.
        JSON.ToFile(path, texture, beautify: false);

        Assert.Equal("{\"id\":3,\"resource\":{\"BundleName\":\"bundle\",\"ResourceName\":\"res\"}}", File.ReadAllText(path));
        Assert.Equal("bundle/res", JSON.FromFile<Texture>(path).Location.ResourcePath);
        // A temporary file left by either write would be a second entry here.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void Text_assets_and_files_that_are_not_there_raise_the_errors_callers_catch()
    {
        Assert.Equal("name", Assert.Throws<ArgumentNullException>(() => JSON.FromTextAsset<StringCollection>("", "Localization")).ParamName);
        Assert.Throws<FileNotFoundException>(() => JSON.FromFile<Texture>(Path.Combine(app.DataPath, "none.json")));
        Assert.NotEmpty(JSON.FromTextAsset<StringCollection>("en", "Localization").hintPerVideoDescription);
    }
}
