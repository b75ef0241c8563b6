/*
 * Finds the repository by walking up from the test binaries to the folder holding Huebook.sln, and
 * builds paths in its artifacts folder, which is created on demand.
 */
namespace Huebook.UiTests;

/// <summary>Where screenshots of the window tests go.</summary>
internal static class Artifacts
{
    public static string RepoDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) dir = dir.Parent;
        return dir!.FullName;
    }

    public static string PathOf(string fileName)
    {
        string path = Path.Combine(RepoDir(), "artifacts", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
