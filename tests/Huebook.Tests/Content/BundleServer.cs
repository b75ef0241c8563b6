/*
 * Gives the content tests a live loopback endpoint that answers from an in-memory table. The
 * constructor starts Kestrel and reads back the bound address; a test then fills Files, and Serve
 * looks each request path up there. Requests are handled on server threads while the test thread
 * reads and writes the same state, hence the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Huebook.Tests.Content;

/// <summary>A real HTTP server on 127.0.0.1 serving bundle files by path (404 for unknown paths); every request is counted.</summary>
public sealed class BundleServer : IAsyncDisposable
{
    private readonly WebApplication app;

    public BundleServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers can run side by side; the real
        // address is known only after StartAsync.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(Serve);
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public string BaseUrl { get; }

    /// <summary>Bodies by path ("/content/a.bundle").</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new();

    public ConcurrentQueue<string> Arrivals { get; } = new();

    public int Count(string path) => Arrivals.Count(a => a == path);

    private async Task Serve(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "/";
        // Recorded before the look-up, so requests that end in 404 are counted too.
        Arrivals.Enqueue(path);
        if (!Files.TryGetValue(path, out var body))
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        ctx.Response.ContentType = "application/octet-stream";
        await ctx.Response.Body.WriteAsync(body);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
