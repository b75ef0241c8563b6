/*
 * Runs a small web server over one folder, with optional artificial delay and failures. StartAsync
 * builds the host, puts a request filter ahead of the static file handler, starts listening and
 * only then returns the instance. The filter delays, refuses or fails a request, or passes it on,
 * and writes one log line for it. Requests run concurrently and share one seeded random generator,
 * guarded by a lock. The owner ends the server through StopAsync or DisposeAsync.
 */
using System.Diagnostics;
using Huebook.Engine.Core;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Huebook.Content.Serve;

/// <summary>
/// Serves a folder over HTTP on the loopback address: files with Last-Modified and ETag, conditional
/// requests (304), HEAD and byte ranges. Nothing outside the folder is reachable, hidden files are not
/// served and there are no folder listings.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication app;

    public string Root { get; }
    /// <summary>
    /// Holds a placeholder without the real port until StartAsync replaces it with the bound
    /// address.
    /// </summary>
    public Uri Address { get; private set; } = new("http://127.0.0.1/");

    private ContentServer(WebApplication app, string root)
    {
        this.app = app;
        Root = root;
    }

    public static async Task<ContentServer> StartAsync(string folder, ContentServerOptions options)
    {
        // Made absolute because PhysicalFileProvider rejects relative paths.
        string root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no folder \"{root}\" to serve");
        var log = options.RequestLog ?? (line => Log.Info(line));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.Logging.ClearProviders();
        // The host's console lifetime would take SIGINT and SIGTERM for itself and only raise a stop request
        // nobody waits for, so the process would keep serving; whoever runs the server decides when it stops.
        builder.Services.AddSingleton<IHostLifetime, CallerStopsLifetime>();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, options.Port));
        var app = builder.Build();
        var random = new Random(options.Seed);
        var randomLock = new object();

        // Registered before the static files, so a refused or failed request never touches the
        // disk.
        app.Use(async (context, next) =>
        {
            var watch = Stopwatch.StartNew();
            var request = context.Request;
            string target = request.Path.Value ?? "/";
            try
            {
                // The wait precedes every decision, so 400, 503 and 405 answers are delayed too.
                // RequestAborted ends it early when the client disconnects.
                if (options.LatencyMs > 0) await Task.Delay(options.LatencyMs, context.RequestAborted);
                bool fail;
                // Random is not thread-safe, hence the lock. The draw lies in [0, 1): at a rate of
                // 0.25, 0.1 fails and 0.25 passes. It is made before the path and method checks,
                // so refused requests use up a draw too; a rate of 0 draws nothing.
                lock (randomLock) fail = options.FailRate > 0 && random.NextDouble() < options.FailRate;
                if (!IsSafeRequestPath(target))
                {
                    context.Response.StatusCode = StatusCodes.Status400BadRequest;
                }
                else if (fail)
                {
                    context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                    context.Response.Headers.RetryAfter = "1";
                }
                else if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
                {
                    context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                    context.Response.Headers.Allow = "GET, HEAD";
                }
                else
                {
                    await next(context);
                }
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // the client went away during the delay
            }
            finally
            {
                // Runs for every outcome. A client that left during the delay is logged with the
                // untouched default status, 200, and an unset length prints as "-".
                log($"{request.Method} {target}{request.QueryString} -> {context.Response.StatusCode} ({context.Response.ContentLength?.ToString() ?? "-"} bytes, {watch.ElapsedMilliseconds} ms)"
                    + (request.Headers.Range.Count > 0 ? $" range {request.Headers.Range}" : ""));
            }
        });

        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".json"] = "application/json";
        types.Mappings[".cbsave"] = "application/octet-stream";
        // Unknown extensions are served as plain bytes; without ServeUnknownFileTypes they would
        // give 404. A path matching no file falls through to the pipeline's final 404.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root, ExclusionFilters.Sensitive),
            ContentTypeProvider = types,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            RedirectToAppendTrailingSlash = false,
        });

        await app.StartAsync();
        var server = new ContentServer(app, root);
        // Read after the start because port 0 is resolved only on binding. If no address is
        // reported, the placeholder stays.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        var first = addresses?.Addresses.FirstOrDefault();
        if (first != null) server.Address = new Uri(first.EndsWith('/') ? first : first + "/");
        return server;
    }

    /// <summary>Refuses dot segments, backslashes and control characters, however they were encoded.</summary>
    public static bool IsSafeRequestPath(string path)
    {
        if (path.Length == 0) return true;
        foreach (char c in path)
            if (c == '\\' || c == '\0' || char.IsControl(c)) return false;
        // Compares whole segments: "/a/../b" splits into "", "a", "..", "b" and is refused, while
        // "/a..b" passes.
        foreach (var segment in path.Split('/'))
            if (segment is "." or "..") return false;
        return true;
    }

    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        // Stopping first lets running requests finish, within the host's shutdown timeout, before
        // services are disposed.
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
