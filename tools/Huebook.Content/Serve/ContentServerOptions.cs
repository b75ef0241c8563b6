using System.Diagnostics;
using Huebook.Engine;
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

public sealed class ContentServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port;
    /// <summary>Delay before every answer, to play a slow network.</summary>
    public int LatencyMs;
    /// <summary>Share of requests (0..1) answered with 503, to play a bad network.</summary>
    public double FailRate;
    /// <summary>Seed of the failure draws, so a run can be repeated.</summary>
    public int Seed = 1;
    /// <summary>Where each request is logged; the engine log when not given.</summary>
    public Action<string>? RequestLog;
}
