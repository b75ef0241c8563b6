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
