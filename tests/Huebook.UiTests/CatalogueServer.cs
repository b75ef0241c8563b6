using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Huebook.UiTests;

/// <summary>
/// The server catalogue written by the content builder, served by Kestrel on 127.0.0.1 and a free port.
/// The catalogue names its server by the address it was built for; the JSON documents are answered with
/// that address replaced by this server's, so everything they point at comes from here.
/// </summary>
internal sealed class CatalogueServer : IDisposable
{
    public const string BUILT_FOR = "http://127.0.0.1:8080/";

    private readonly WebApplication app;
    private readonly string root;

    public CatalogueServer(string root)
    {
        this.root = Path.GetFullPath(root);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(Handle);
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
    }

    /// <summary>This server's address, ending in '/'.</summary>
    public string BaseUrl { get; }

    /// <summary>Answers given in place of a file's, by path ("/settings/x.json"), with the addresses already replaced.</summary>
    public ConcurrentDictionary<string, Func<string, string>> Rewrites { get; } = new();

    /// <summary>"path status" of every request, in order.</summary>
    public ConcurrentQueue<string> Served { get; } = new();

    public bool WasServed(string path) => Served.Any(s => s.StartsWith(path + " 200", StringComparison.Ordinal));

    /// <summary>
    /// The repository's server catalogue, freshly built by the content builder into <paramref name="server"/> with
    /// its release days counted from <paramref name="today"/>.
    /// </summary>
    public static void BuildCatalogue(string repo, string server, DateTime today)
    {
        // The built-in half goes to a scratch folder: the app's own packaged data stays as checked in.
        var scratch = Directory.CreateTempSubdirectory("huebook-builtin-");
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = repo,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string a in new[] { "run", "-c", "Release", "--project", "tools/Huebook.Content", "--", "build", "--builtin", scratch.FullName, "--server", server,
                "--today", today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            using var build = Process.Start(start)!;
            var output = build.StandardOutput.ReadToEndAsync();
            string errors = build.StandardError.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0) throw new InvalidOperationException($"the content build failed ({build.ExitCode}): {errors}{output.Result}");
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private async Task Handle(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "/";
        string? file = Resolve(path);
        if (file is null || !File.Exists(file))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            Served.Enqueue(path + " 404");
            return;
        }
        byte[] body = await File.ReadAllBytesAsync(file);
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            string text = Encoding.UTF8.GetString(body).Replace(BUILT_FOR, BaseUrl, StringComparison.Ordinal);
            if (Rewrites.TryGetValue(path, out var rewrite)) text = rewrite(text);
            body = Encoding.UTF8.GetBytes(text);
            context.Response.ContentType = "application/json";
        }
        else
        {
            context.Response.ContentType = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "application/octet-stream";
        }
        Served.Enqueue(path + " 200");
        await context.Response.Body.WriteAsync(body);
    }

    // Only plain paths inside the catalogue folder.
    private string? Resolve(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal) || path.Contains('\\') || path.Any(char.IsControl)) return null;
        string full = Path.GetFullPath(Path.Combine(root, path.TrimStart('/')));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public void Dispose() => Task.Run(async () =>
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }).GetAwaiter().GetResult();
}
