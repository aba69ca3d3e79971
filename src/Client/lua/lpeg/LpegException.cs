namespace Client.Lpeg;

/// <summary>A pattern that cannot be built or a match that cannot finish: the message the script's error carries.</summary>
sealed class LpegException(string message) : Exception(message);

/// <summary>A script function called by a match failed; its error value waits in the registry under the reference.</summary>
sealed class ScriptError(int reference) : Exception("a script function called by a match failed")
{
    public int Reference { get; } = reference;
}
