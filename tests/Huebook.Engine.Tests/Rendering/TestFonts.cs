namespace Huebook.Engine.Tests.Rendering;

internal static class TestFonts
{
    /// <summary>The face the application ships, found from the test binary up to the repository.</summary>
    public static string DejaVuSansPath
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "src", "Huebook", "Resources", "Fonts", "DejaVuSans.ttf");
                if (File.Exists(p)) return p;
            }
            throw new FileNotFoundException("DejaVuSans.ttf not found above " + AppContext.BaseDirectory);
        }
    }
}
