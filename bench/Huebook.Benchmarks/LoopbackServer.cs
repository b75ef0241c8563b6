/*
 * Runs an in-process Kestrel server that passes requests to one handler. Start blocks until the
 * server is listening and hands over the running application, which the caller must dispose.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Huebook.Benchmarks;

/// <summary>A Kestrel server on a free loopback port for the network benchmarks.</summary>
internal static class LoopbackServer
{
    public static WebApplication Start(RequestDelegate handler, out string baseUrl)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the address can be read back only after
        // StartAsync.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var server = builder.Build();
        server.Run(handler);
        server.StartAsync().GetAwaiter().GetResult();
        baseUrl = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return server;
    }
}
