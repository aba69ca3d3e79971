namespace Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    /// <summary>The transfer completed and the server answered with a status below 400 (or the file was read).</summary>
    Success,
    /// <summary>No answer: refused connection, time-out, abort, too many redirects, unreadable file.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (400 and above); the body is still readable.</summary>
    ProtocolError,
    /// <summary>
    /// The answer came but its body was not taken: past the request's size cap, or a partial body that
    /// does not go on from the saved bytes. What it saved is of no use to a later resume.
    /// </summary>
    DataProcessingError,
}

/// <summary>What a finished transfer produced; made off the main thread, published on it.</summary>
internal sealed record WebResponse(
    WebRequestResult Result, string Error, long StatusCode, byte[] Body, IReadOnlyDictionary<string, string> Headers)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public static WebResponse Failed(string error, long status = 0) =>
        new(WebRequestResult.ConnectionError, error, status, [], NoHeaders);

    public static WebResponse Refused(string error, long status) =>
        new(WebRequestResult.DataProcessingError, error, status, [], NoHeaders);
}
