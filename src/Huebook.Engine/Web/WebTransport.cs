using System.Net;
using Huebook.Engine.Core;

namespace Huebook.Engine.Web;

/// <summary>
/// The one HTTP client of the process and the switch that stops every transfer when the application
/// quits or a host resets the runtime.
/// </summary>
public static class WebTransport
{
    /// <summary>Redirects followed before a request fails.</summary>
    public const int MaxRedirects = 10;

    /// <summary>Time allowed for opening a connection, whatever the request's own time-out.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Time allowed for a whole transfer that sets no time-out of its own: a server that accepts and
    /// never answers, or drips, must not hold a request for ever.</summary>
    public static readonly TimeSpan DefaultTransferTimeout = TimeSpan.FromMinutes(5);

    private static readonly object gate = new();
    private static CancellationTokenSource stopAll = new();
    private static int inFlight;

    static WebTransport()
    {
        // Certificate validation is left to the platform: no callback is installed, so a server that
        // fails validation fails like any other network error.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            UseCookies = false,
        };
        Client = new HttpClient(handler, disposeHandler: true)
        {
            // Each request carries its own time-out.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        Client.DefaultRequestHeaders.UserAgent.ParseAdd($"{AppInfo.ProductName}/{SafeVersion()}");
        AppInfo.QuitRequested += CancelAll;
        EngineLifecycle.RuntimeReset += CancelAll;
    }

    internal static HttpClient Client { get; }

    /// <summary>Transfers started and not yet finished on their worker.</summary>
    public static int TransfersInFlight => Volatile.Read(ref inFlight);

    /// <summary>Ends every running transfer; each fails with "Request aborted". Later requests run normally.</summary>
    public static void CancelAll()
    {
        CancellationTokenSource old;
        lock (gate)
        {
            old = stopAll;
            stopAll = new CancellationTokenSource();
        }
        try
        {
            old.Cancel();
        }
        catch (AggregateException e)
        {
            Log.Warning($"WebTransport: error while stopping transfers: {e.InnerException?.Message}");
        }
        // Not disposed: transfers that are still winding down hold its token.
    }

    internal static CancellationToken StopToken
    {
        get
        {
            lock (gate) return stopAll.Token;
        }
    }

    internal static void Enter()
    {
        Interlocked.Increment(ref inFlight);
        FrameActivity.BeginWork();
    }

    internal static void Leave()
    {
        Interlocked.Decrement(ref inFlight);
        FrameActivity.EndWork();
    }

    private static string SafeVersion()
    {
        string v = AppInfo.Version;
        foreach (char c in v)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '-' or '+' or '_')) return "1.0";
        }
        return v.Length == 0 ? "1.0" : v;
    }
}
