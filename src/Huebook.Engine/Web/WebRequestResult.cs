namespace Huebook.Engine.Web;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke, the time-out passed or the request was aborted.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (or kept redirecting).</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be turned into what was asked for (image, bundle).</summary>
    DataProcessingError,
}
