using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Huebook.TestSupport;

/// <summary>
/// A real HTTP server (Kestrel) on 127.0.0.1 and a free port. A request is answered by the first that knows
/// its path: <see cref="Failures"/>, <see cref="Files"/>, the folder given to <see cref="ServeFolder"/>, the
/// handler given at construction, then the first path segment:
/// /doc/..., /delay/{ms}/..., /status/{code}/..., /reset/..., /hang/..., /modified/{old|new|none}/...,
/// /redirect/{n}/..., /echo/..., /image/{w}x{h}/... (a PNG); anything else is 404.
/// Every answer waits <see cref="Latency"/> first. Requests are counted, in flight too. While
/// <see cref="Fault"/> is set every request meets that fault instead.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable, IDisposable
{
    public static readonly DateTimeOffset OldDate = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly WebApplication app;
    private readonly RequestDelegate? handler;
    private string? folder;
    private Func<string, string, string>? rewriteText;
    private int inFlight;
    private int maxInFlight;
    private bool stopped;

    /// <param name="handler">Answers the paths nothing before it knows; it may leave the response untouched (404 then).</param>
    public LoopbackServer(RequestDelegate? handler = null)
    {
        this.handler = handler;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(Handle);
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    /// <summary>Waited before every answer, as a distant server would.</summary>
    public TimeSpan Latency { get; set; }

    /// <summary>Whether requests are written down; off for benchmarks, where the bookkeeping would be measured too.</summary>
    public bool Record { get; set; } = true;

    /// <summary>Status codes answered for these exact paths ("/content/a.bundle"), with no body.</summary>
    public ConcurrentDictionary<string, int> Failures { get; } = new();

    /// <summary>Bodies by exact path ("/content/a.bundle").</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new();

    /// <summary>Bodies served under /doc, /delay, /modified and /redirect by the rest of the path ("/a.json"); unknown paths get "doc:" + path.</summary>
    public ConcurrentDictionary<string, string> Documents { get; } = new();

    /// <summary>"METHOD /path" of every request, in arrival order.</summary>
    public ConcurrentQueue<string> Arrivals { get; } = new();

    /// <summary>"/path" of every request whose answer was finished, in order.</summary>
    public ConcurrentQueue<string> Finished { get; } = new();

    /// <summary>"/path status" of every finished answer, in order.</summary>
    public ConcurrentQueue<string> Answered { get; } = new();

    public int MaxInFlight => Volatile.Read(ref maxInFlight);

    /// <summary>A misbehaving server for every request while set; null serves normally.</summary>
    public ServerFault? Fault { get; set; }

    public int Count(string method, string path) => Arrivals.Count(a => a == method + " " + path);

    /// <summary>Requests for the path, whatever their method.</summary>
    public int Count(string path) => Arrivals.Count(a => a[(a.IndexOf(' ') + 1)..] == path);

    public int CountAll => Arrivals.Count;

    /// <summary>Whether the path was answered with 200 at least once.</summary>
    public bool WasServed(string path) => Answered.Contains(path + " 200");

    /// <summary>
    /// Serves the files under a folder by their relative paths; .json answers go through the rewrite
    /// (path, text) first. Paths that climb out of the folder are 404.
    /// </summary>
    public void ServeFolder(string root, Func<string, string, string>? rewrite = null)
    {
        folder = Path.GetFullPath(root);
        rewriteText = rewrite;
    }

    public async Task StopAsync()
    {
        if (stopped) return;
        stopped = true;
        await app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await app.DisposeAsync();
    }

    public void Dispose() => Task.Run(async () => await DisposeAsync()).GetAwaiter().GetResult();

    private async Task Handle(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "/";
        if (Record) Arrivals.Enqueue(ctx.Request.Method + " " + path);
        int now = Interlocked.Increment(ref inFlight);
        int seen;
        while (now > (seen = Volatile.Read(ref maxInFlight)) && Interlocked.CompareExchange(ref maxInFlight, now, seen) != seen)
        {
        }
        try
        {
            if (Latency > TimeSpan.Zero) await Task.Delay(Latency, ctx.RequestAborted);
            await Serve(ctx, path);
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
            if (Record)
            {
                Finished.Enqueue(path);
                Answered.Enqueue(path + " " + ctx.Response.StatusCode.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private async Task Serve(HttpContext ctx, string path)
    {
        if (Fault is { } fault)
        {
            await ServeFault(ctx, fault);
            return;
        }
        if (Failures.TryGetValue(path, out int status))
        {
            ctx.Response.StatusCode = status;
            return;
        }
        if (Files.TryGetValue(path, out var file))
        {
            ctx.Response.ContentType = ContentTypeOf(path);
            await ctx.Response.Body.WriteAsync(file);
            return;
        }
        if (folder is not null && await ServeFromFolder(ctx, path)) return;
        if (handler is not null)
        {
            await handler(ctx);
            return;
        }
        await ServeBehaviour(ctx, path);
    }

    private async Task<bool> ServeFromFolder(HttpContext ctx, string path)
    {
        // Only plain paths inside the folder.
        if (path.Contains("..", StringComparison.Ordinal) || path.Contains('\\') || path.Any(char.IsControl)) return false;
        string full = Path.GetFullPath(Path.Combine(folder!, path.TrimStart('/')));
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return false;
        byte[] body = await File.ReadAllBytesAsync(full);
        if (rewriteText is not null && path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            body = Encoding.UTF8.GetBytes(rewriteText(path, Encoding.UTF8.GetString(body)));
        ctx.Response.ContentType = ContentTypeOf(path);
        await ctx.Response.Body.WriteAsync(body);
        return true;
    }

    private async Task ServeBehaviour(HttpContext ctx, string path)
    {
        string[] parts = path.Split('/', 4, StringSplitOptions.RemoveEmptyEntries);
        string kind = parts.Length > 0 ? parts[0] : "";
        switch (kind)
        {
            case "doc":
                await Write(ctx, Rest(path, 1));
                break;
            case "delay":
                await Task.Delay(int.Parse(parts[1], CultureInfo.InvariantCulture), ctx.RequestAborted);
                await Write(ctx, Rest(path, 2));
                break;
            case "status":
                ctx.Response.StatusCode = int.Parse(parts[1], CultureInfo.InvariantCulture);
                await ctx.Response.WriteAsync("failure page");
                break;
            case "reset":
                ctx.Abort();
                break;
            case "hang":
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                break;
            case "modified":
                var date = parts[1] switch
                {
                    "old" => OldDate,
                    "new" => DateTimeOffset.UtcNow.AddDays(1),
                    _ => (DateTimeOffset?)null,
                };
                if (date is { } d) ctx.Response.Headers.LastModified = d.ToString("R", CultureInfo.InvariantCulture);
                await Write(ctx, Rest(path, 2));
                break;
            case "redirect":
                int left = int.Parse(parts[1], CultureInfo.InvariantCulture);
                string rest = Rest(path, 2);
                if (left <= 0)
                {
                    await Write(ctx, rest);
                }
                else
                {
                    ctx.Response.StatusCode = 302;
                    ctx.Response.Headers.Location = $"/redirect/{left - 1}{rest}";
                }
                break;
            case "echo":
                using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8))
                {
                    string body = await reader.ReadToEndAsync();
                    var headers = string.Join("|", ctx.Request.Headers
                        .Where(h => h.Key.StartsWith("X-", StringComparison.OrdinalIgnoreCase))
                        .Select(h => h.Key + "=" + string.Join(",", h.Value.ToArray())));
                    await ctx.Response.WriteAsync($"{ctx.Request.Method};{ctx.Request.ContentType};{headers};{body}");
                }
                break;
            case "image":
                var size = parts[1].Split('x');
                var texture = new Texture2D(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
                var pixels = texture.GetPixels32();
                for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(200, 10, (byte)i, 255);
                texture.SetPixels32(pixels);
                ctx.Response.ContentType = "image/png";
                await ctx.Response.Body.WriteAsync(texture.EncodeToPNG());
                break;
            default:
                ctx.Response.StatusCode = 404;
                break;
        }
    }

    private static async Task ServeFault(HttpContext ctx, ServerFault fault)
    {
        switch (fault)
        {
            case ServerFault.Silence:
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                break;
            case ServerFault.Drip:
                ctx.Response.ContentType = "application/json";
                await ctx.Response.StartAsync(ctx.RequestAborted);
                try
                {
                    for (int i = 0; !ctx.RequestAborted.IsCancellationRequested; i++)
                    {
                        await ctx.Response.Body.WriteAsync(i == 0 ? "{"u8.ToArray() : " "u8.ToArray(), ctx.RequestAborted);
                        await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                        await Task.Delay(250, ctx.RequestAborted);
                    }
                }
                catch (OperationCanceledException)
                {
                }
                break;
            case ServerFault.Reset:
                ctx.Abort();
                break;
            case ServerFault.ServerError:
                ctx.Response.StatusCode = 503;
                await ctx.Response.WriteAsync("unavailable");
                break;
            case ServerFault.Truncation:
                ctx.Response.ContentLength = 4096;
                await ctx.Response.Body.WriteAsync("{\"ContentUpdates\":[\""u8.ToArray());
                await ctx.Response.Body.FlushAsync();
                ctx.Abort();
                break;
            case ServerFault.HtmlPortal:
                ctx.Response.ContentType = "text/html";
                await ctx.Response.WriteAsync("<!DOCTYPE html><html><body><form action=\"/login\">Sign in to use this network</form></body></html>");
                break;
            case ServerFault.EmptyBody:
                ctx.Response.ContentLength = 0;
                break;
            case ServerFault.RedirectLoop:
                ctx.Response.StatusCode = 302;
                ctx.Response.Headers.Location = ctx.Request.Path + ctx.Request.QueryString;
                break;
        }
    }

    private Task Write(HttpContext ctx, string key)
    {
        string text = Documents.TryGetValue(key, out var body) ? body : "doc:" + key;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        if (HttpMethods.IsHead(ctx.Request.Method))
        {
            ctx.Response.ContentLength = Encoding.UTF8.GetByteCount(text);
            return Task.CompletedTask;
        }
        return ctx.Response.WriteAsync(text);
    }

    private static string ContentTypeOf(string path) =>
        path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? "application/json"
        : path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png"
        : "application/octet-stream";

    // The path after its first n segments, with its leading slash.
    private static string Rest(string path, int n)
    {
        int index = 0;
        for (int i = 0; i <= n && index >= 0; i++) index = path.IndexOf('/', index + (i == 0 ? 0 : 1));
        return index < 0 ? "/" : path[index..];
    }
}
