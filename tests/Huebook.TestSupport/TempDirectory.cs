namespace Huebook.TestSupport;

/// <summary>A fresh directory under the system's temporary folder, removed on dispose.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory(string prefix = "huebook-tests-")
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>A folder inside, made when missing.</summary>
    public string Folder(string relative) => Directory.CreateDirectory(File(relative)).FullName;

    public void Dispose()
    {
        // A file still held open (a log, a cache) must not fail the test that is done with it.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
