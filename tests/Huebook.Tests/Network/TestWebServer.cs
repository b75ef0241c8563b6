/*
 * Starts Kestrel inside the test process and answers according to the path. The constructor
 * returns once the server listens and BaseUrl is known. Requests enter through Handle, which
 * records the arrival, tracks how many are open, lets Serve produce the answer and records the end
 * even when that throws. Serve uses Rest to cut off the control segments and Write to send the
 * text. Requests run at the same time, so the shared records are concurrent collections and
 * interlocked counters; they stay readable after the server stops.
 */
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

namespace Huebook.Tests.Network;

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port. The first path segment picks the behaviour:
/// /doc/..., /delay/{ms}/..., /status/{code}/..., /reset/..., /hang/..., /modified/{old|new|none}/...,
/// /redirect/{n}/..., /echo/..., /image/{w}x{h}/... (a PNG). Every request is counted, in flight too.
/// </summary>
public sealed class TestWebServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int inFlight;
    /// <summary>
    /// The highest value inFlight has reached; it is raised in Handle and not lowered again.
    /// </summary>
    private int maxInFlight;
    /// <summary>
    /// Lets a test stop the server itself and still dispose it afterwards, since DisposeAsync calls
    /// StopAsync too.
    /// </summary>
    private bool stopped;

    public TestWebServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 makes the system pick a free port, so several servers can run side by side.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(Handle);
        // Blocks until the server listens, because the real port can be read from the addresses
        // below only after the start.
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    public string BaseUrl { get; }

    /// <summary>
    /// The path must begin with a slash, as BaseUrl has had its trailing one removed.
    /// </summary>
    public string Url(string path) => BaseUrl + path;

    /// <summary>Bodies served under /doc, /delay and /modified by the rest of the path ("/a.json"); unknown paths get "doc:" + path.</summary>
    public ConcurrentDictionary<string, string> Documents { get; } = new();

    /// <summary>"METHOD /path" of every request, in arrival order.</summary>
    public ConcurrentQueue<string> Arrivals { get; } = new();

    /// <summary>"/path" of every request whose answer was finished, in order.</summary>
    public ConcurrentQueue<string> Finished { get; } = new();

    public int MaxInFlight => Volatile.Read(ref maxInFlight);

    /// <summary>
    /// Compares with the path as recorded by Handle, which is decoded and has no query: a request
    /// for "/doc/a%20b" is counted under "/doc/a b".
    /// </summary>
    public int Count(string method, string path) => Arrivals.Count(a => a == method + " " + path);

    public int CountAll => Arrivals.Count;

    /// <summary>
    /// Has no fraction of a second, so it survives the trip through the Last-Modified header
    /// unchanged.
    /// </summary>
    public static readonly DateTimeOffset OldDate = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);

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

    private async Task Handle(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "/";
        // Recorded before the answer is produced, so requests that hang or get cut off are counted
        // as well.
        Arrivals.Enqueue(ctx.Request.Method + " " + path);
        int now = Interlocked.Increment(ref inFlight);
        int seen;
        // Raises the peak without a lock. With a peak of 2 and now at 3, the exchange returns 2
        // and the loop ends; if another request has set 4 meanwhile, the exchange fails, the next
        // read gives 4, and 3 is no longer greater.
        while (now > (seen = Volatile.Read(ref maxInFlight)) && Interlocked.CompareExchange(ref maxInFlight, now, seen) != seen)
        {
        }
        try
        {
            await Serve(ctx, path);
        }
        finally
        {
            // Lowered before the path is added to Finished, so a request listed there is no longer
            // counted as open.
            Interlocked.Decrement(ref inFlight);
            Finished.Enqueue(path);
        }
    }

    private async Task Serve(HttpContext ctx, string path)
    {
        string[] parts = path.Split('/', 4, StringSplitOptions.RemoveEmptyEntries);
        // The root path yields no parts, so kind is empty and the answer is the 404 of the default
        // case.
        string kind = parts.Length > 0 ? parts[0] : "";
        switch (kind)
        {
            case "doc":
                await Write(ctx, Rest(path, 1));
                break;
            case "delay":
                // A client that gives up cancels the wait, so the request does not stay open for
                // the full delay.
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
                // Ends only when the request is aborted; the empty continuation absorbs the
                // cancellation, so Handle finishes normally.
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                break;
            case "modified":
                var date = parts[1] switch
                {
                    "old" => OldDate,
                    "new" => DateTimeOffset.UtcNow.AddDays(1),
                    _ => (DateTimeOffset?)null,
                };
                // The "R" format writes the HTTP date form in GMT with whole seconds. A segment
                // other than old or new leaves the header out.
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
                    // The number counts the hops left: "/redirect/2/a" leads to "/redirect/1/a",
                    // then "/redirect/0/a", which answers with the text for "/a".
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
                // Blue carries the pixel's index, wrapping after 255, so a test can tell from a
                // colour which pixel it is looking at.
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

    private Task Write(HttpContext ctx, string key)
    {
        string text = Documents.TryGetValue(key, out var body) ? body : "doc:" + key;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        if (HttpMethods.IsHead(ctx.Request.Method))
        {
            // A HEAD answer states the length in bytes, not characters, and sends no body.
            ctx.Response.ContentLength = Encoding.UTF8.GetByteCount(text);
            return Task.CompletedTask;
        }
        return ctx.Response.WriteAsync(text);
    }

    // The path after its first n segments, with its leading slash.
    private static string Rest(string path, int n)
    {
        // For "/delay/100/a.json" and n = 2 the slashes are found at 0, 6 and 10, giving
        // "/a.json". With too few segments, as in "/doc" and n = 1, the search returns -1 and the
        // result is "/".
        int index = 0;
        for (int i = 0; i <= n && index >= 0; i++) index = path.IndexOf('/', index + (i == 0 ? 0 : 1));
        return index < 0 ? "/" : path[index..];
    }
}
