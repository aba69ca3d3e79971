namespace DevServer;

/// <summary>A way for the game API to misbehave, switched on for tests; update files have their own switch (<see cref="UpdateFault"/>).</summary>
public enum DevServerFault
{
    None,
    /// <summary>Status 200 with no body.</summary>
    EmptyBody,
    /// <summary>Status 500.</summary>
    ErrorStatus,
    /// <summary>The answer comes after <see cref="DevServerHost.FaultDelay"/>, past any client time-out.</summary>
    Delay,
    /// <summary>A body that is neither JSON once unescaped nor base64.</summary>
    Garbage,
}

/// <summary>One API request the server received, deciphered.</summary>
/// <param name="Review">Received on the review-mode API.</param>
/// <param name="Time">The request time of an enciphered request; null for a plain one.</param>
public sealed record DevServerRequest(bool Review, string Message, long? Time, string Json);
