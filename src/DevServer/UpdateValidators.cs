using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace DevServer;

/// <summary>
/// The validators of the update files and the If-Range check made with them (RFC 9110, 8.8 and
/// 13.1.5). A file's entity tag is strong and a digest of its bytes, so the same bytes served again
/// (rewritten, or from another copy of the folder) keep their tag and a resumed download goes on. The
/// digest is kept while the file's length and modification time stay; a file modified less than
/// <see cref="Settled"/> ago is digested again at each request, since a second change within one tick
/// of the file system's clock would leave both the same. A file replaced by one of the same length and
/// the same modification time (a copy that keeps times) keeps its old tag until the server restarts.
/// </summary>
internal sealed class UpdateValidators
{
    /// <summary>How long ago a file's last change must be for its digest to be kept and its date to be strong.</summary>
    static readonly TimeSpan Settled = TimeSpan.FromSeconds(1);

    readonly ConcurrentDictionary<string, (long Length, DateTime Modified, string Tag)> digests = new();

    /// <summary>The validators of the file as it is now.</summary>
    public async Task<FileValidators> Of(FileInfo file, CancellationToken token)
    {
        long length = file.Length;
        var modified = file.LastWriteTimeUtc;
        var now = Formats.WallClock.Provider.GetUtcNow().UtcDateTime;
        bool settled = now - modified >= Settled;
        var date = new DateTimeOffset(modified.Ticks - modified.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        if (settled && digests.TryGetValue(file.FullName, out var known) && known.Length == length && known.Modified == modified)
            return new FileValidators(known.Tag, date, true);
        string tag;
        await using (var input = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true))
            tag = "\"" + Convert.ToHexStringLower((await SHA256.HashDataAsync(input, token))[..16]) + "\"";
        if (settled) digests[file.FullName] = (length, modified, tag);
        return new FileValidators(tag, date, settled);
    }

    /// <summary>
    /// Whether the request's range may be served: always without an If-Range; with one, only while it
    /// names the file as it is now, by its strong tag, or by its date when that is strong (the file
    /// unchanged for a second). A weak tag, another validator or an unreadable one asks for the whole file.
    /// </summary>
    public static bool RangeAllowed(HttpRequest request, FileValidators now)
    {
        if (request.Headers.IfRange.Count == 0) return true;
        var condition = request.GetTypedHeaders().IfRange;
        if (condition?.EntityTag is { } tag) return !tag.IsWeak && tag.Tag.Equals(now.Tag, StringComparison.Ordinal);
        return condition?.LastModified is { } date && now.DateIsStrong && date == now.LastModified;
    }
}

/// <summary>The strong entity tag of an update file, its modification date in whole seconds, and whether that date is a strong validator.</summary>
internal readonly record struct FileValidators(string Tag, DateTimeOffset LastModified, bool DateIsStrong);
