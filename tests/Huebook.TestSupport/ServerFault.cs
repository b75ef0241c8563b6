namespace Huebook.TestSupport;

/// <summary>The ways <see cref="LoopbackServer.Fault"/> can make the server misbehave.</summary>
public enum ServerFault
{
    /// <summary>Accepts and never answers.</summary>
    Silence,
    /// <summary>Answers 200 and sends a byte every quarter of a second, for ever.</summary>
    Drip,
    /// <summary>Drops the connection.</summary>
    Reset,
    /// <summary>503 with a short text.</summary>
    ServerError,
    /// <summary>Promises 4 KiB, sends a few bytes and drops the connection.</summary>
    Truncation,
    /// <summary>200 with the HTML page of a network's sign-in portal.</summary>
    HtmlPortal,
    /// <summary>200 with no body.</summary>
    EmptyBody,
    /// <summary>Redirects to the same address for ever.</summary>
    RedirectLoop,
}
