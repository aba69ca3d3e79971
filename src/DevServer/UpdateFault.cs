using System.Globalization;

namespace DevServer;

/// <summary>
/// A way for the update files to misbehave, as a real network does; switched on for tests and demos.
/// The switches combine: a throttled file can also be dropped part way.
/// </summary>
public sealed record UpdateFault
{
    /// <summary>The files it hits: names ending with this ("lua.res"); "" for every file.</summary>
    public string Match { get; init; } = "";
    /// <summary>Answers this status (404, 500) instead of the file; 0 serves the file.</summary>
    public int Status { get; init; }
    /// <summary>Closes the connection after this many body bytes; -1 sends them all.</summary>
    public long DropAfter { get; init; } = -1;
    /// <summary>Stops sending after this many body bytes and holds the connection open until the client gives up; -1 never.</summary>
    public long StallAfter { get; init; } = -1;
    /// <summary>Body bytes per second; 0 for full speed.</summary>
    public long BytesPerSecond { get; init; }
    /// <summary>Serves other bytes than the file's, of the same length.</summary>
    public bool WrongBytes { get; init; }
    /// <summary>How many requests it hits before it switches itself off; 0 for all of them.</summary>
    public int Times { get; init; }

    public bool Hits(string name) => Match.Length == 0 || name.EndsWith(Match, StringComparison.Ordinal);

    /// <summary>What it does to an answer that is sent, for the log: " (throttled to 400 B/s)", " (fault: drops after 100 bytes)"; "" for nothing.</summary>
    public string Note()
    {
        var faults = new List<string>();
        if (DropAfter >= 0) faults.Add(string.Create(CultureInfo.InvariantCulture, $"drops after {DropAfter} bytes"));
        if (StallAfter >= 0) faults.Add(string.Create(CultureInfo.InvariantCulture, $"stalls after {StallAfter} bytes"));
        if (WrongBytes) faults.Add("wrong bytes");
        var throttle = BytesPerSecond > 0 ? string.Create(CultureInfo.InvariantCulture, $"throttled to {BytesPerSecond} B/s") : null;
        if (faults.Count == 0) return throttle == null ? "" : $" ({throttle})";
        return $" (fault: {string.Join(", ", faults)}{(throttle != null ? "; " + throttle : "")})";
    }
}

/// <summary>One request for an update file: GET or HEAD, the name asked for, its range and If-Range headers, the status and the first byte answered.</summary>
public sealed record UpdateRequest(string Method, string Name, string? Range, string? IfRange, int Status, long From);
