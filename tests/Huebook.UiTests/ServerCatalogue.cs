using System.Collections.Concurrent;
using System.Diagnostics;
using Huebook.TestSupport;

namespace Huebook.UiTests;

/// <summary>
/// The server catalogue written by the content builder, served on the loopback. The catalogue names its server
/// by the address it was built for; the JSON documents are answered with that address replaced by the test
/// server's, so everything they point at comes from there.
/// </summary>
internal static class ServerCatalogue
{
    public const string BUILT_FOR = "http://127.0.0.1:8080/";

    /// <summary>A server over the catalogue folder; <paramref name="rewrites"/> change documents by path ("/settings/x.json") after the address.</summary>
    public static LoopbackServer Serve(string root, ConcurrentDictionary<string, Func<string, string>>? rewrites = null)
    {
        var server = new LoopbackServer();
        string url = server.BaseUrl + "/";
        server.ServeFolder(root, (path, text) =>
        {
            text = text.Replace(BUILT_FOR, url, StringComparison.Ordinal);
            return rewrites is not null && rewrites.TryGetValue(path, out var rewrite) ? rewrite(text) : text;
        });
        return server;
    }

    /// <summary>
    /// The repository's server catalogue, freshly built by the content builder into <paramref name="server"/> with
    /// its release days counted from <paramref name="today"/>.
    /// </summary>
    public static void Build(string repo, string server, DateTime today)
    {
        // The built-in half goes to a scratch folder: the app's own packaged data stays as checked in.
        using var scratch = new TempDirectory("huebook-builtin-");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = repo,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "run", "-c", "Release", "--project", "tools/Huebook.Content", "--", "build", "--builtin", scratch.Path, "--server", server,
            "--today", today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var build = Process.Start(start)!;
        var output = build.StandardOutput.ReadToEndAsync();
        string errors = build.StandardError.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException($"the content build failed ({build.ExitCode}): {errors}{output.Result}");
    }
}
