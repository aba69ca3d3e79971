namespace Client;

/// <summary>
/// Counts errors by what makes two of them the same: the message's first line, which for a script
/// error names its chunk and line too ("UI/first_screen:12: attempt to index a nil value"), so an
/// error raised every frame is told apart from a new one. One caller at a time.
/// </summary>
public sealed class RepeatedErrors
{
    readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>The key of an error message: its first line, without trailing blanks.</summary>
    public static string KeyOf(string message)
    {
        int cut = message.IndexOf('\n', StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }

    /// <summary>Counts one more of this error; the answer is how many there have been, this one included.</summary>
    public int Add(string message)
    {
        var key = KeyOf(message);
        int n = counts.GetValueOrDefault(key) + 1;
        counts[key] = n;
        return n;
    }
}
