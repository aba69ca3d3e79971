using System.Globalization;

namespace DevServer;

/// <summary>
/// The one byte range of a "Range" header that the update host honours: "bytes=N-" or "bytes=N-M".
/// Anything else (other units, several ranges, a suffix range, malformed text) is ignored and the whole
/// file is served, as a server may; a range starting at or past the end is unsatisfiable (416).
/// </summary>
public readonly record struct ByteRange(long From, long To)
{
    public long Length => To - From + 1;

    /// <summary>
    /// The range of header over a file of length bytes: null for no usable range (serve the whole file),
    /// <see cref="Unsatisfiable"/> for one that starts at or past the end. Never throws.
    /// </summary>
    public static ByteRange? Parse(string? header, long length)
    {
        if (header == null || !header.StartsWith("bytes=", StringComparison.Ordinal)) return null;
        var spec = header.AsSpan(6).Trim();
        int dash = spec.IndexOf('-');
        if (dash <= 0 || spec.Contains(',')) return null;
        if (!long.TryParse(spec[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var from)) return null;
        long to = length - 1;
        var end = spec[(dash + 1)..];
        if (end.Length > 0)
        {
            if (!long.TryParse(end, NumberStyles.None, CultureInfo.InvariantCulture, out var last) || last < from) return null;
            to = Math.Min(last, length - 1);
        }
        return from >= length ? Unsatisfiable : new ByteRange(from, to);
    }

    public static readonly ByteRange Unsatisfiable = new(-1, -2);
}
