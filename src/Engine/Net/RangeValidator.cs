using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Engine.Platform;

namespace Engine.Net;

/// <summary>
/// What a partial body saved to a file is resumed under (RFC 9110, 8.8 and 13.1.5): the answer's
/// strong entity tag, else its Last-Modified date when that is strong (the answer's Date at least a
/// second later), sent back as "If-Range" so that a server whose file changed since answers with all of
/// it. A weak tag, or a date that may stand for two versions, is never used: the saved bytes then
/// have no validator and are not resumed.
/// <para>Kept beside the saved bytes in a file of its own (<see cref="WebRequest.ValidatorFile"/>): one
/// line of printable ASCII, the validator as If-Range carries it, e.g. <c>"8238f003ad1a7f56"</c> or
/// <c>Wed, 01 May 2024 12:00:00 GMT</c>, at most <see cref="MaxBytes"/> bytes. Anything else reads as no
/// validator.</para>
/// </summary>
public static class RangeValidator
{
    /// <summary>The longest validator kept.</summary>
    public const int MaxBytes = 256;

    /// <summary>Whether the text is one validator If-Range may carry: a strong entity tag or an HTTP date of printable ASCII.</summary>
    public static bool IsUsable(string text) =>
        text.Length is > 0 and <= MaxBytes && text.All(c => c is >= ' ' and <= '~')
        && RangeConditionHeaderValue.TryParse(text, out var condition) && condition.EntityTag is not { IsWeak: true };

    /// <summary>The validator stored in the bytes of a validator file, or null when they hold none. Never throws.</summary>
    public static string? Parse(ReadOnlySpan<byte> stored)
    {
        if (stored.Length > MaxBytes + 1) return null;
        if (stored.Length > 0 && stored[^1] == '\n') stored = stored[..^1];
        var text = Encoding.ASCII.GetString(stored);
        return IsUsable(text) ? text : null;
    }

    /// <summary>The validator kept in the file, or null when it is missing, unreadable or holds none. Never throws.</summary>
    public static string? Read(string file)
    {
        try
        {
            using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var buffer = new byte[MaxBytes + 2];
            int length = input.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return Parse(buffer.AsSpan(0, length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Keeps the validator in the file, whole or not at all; null deletes the file.</summary>
    internal static void Keep(string file, string? validator)
    {
        if (validator == null) File.Delete(file);
        else AtomicFile.WriteAllBytes(file, Encoding.ASCII.GetBytes(validator + "\n"));
    }

    /// <summary>The validator of an answer, or null when it has none fit for If-Range.</summary>
    internal static string? Of(HttpResponseMessage answer)
    {
        string? found = null;
        if (answer.Headers.ETag is { IsWeak: false } tag) found = tag.Tag;
        else if (answer.Content.Headers.LastModified is { } modified && answer.Headers.Date is { } date && date - modified >= TimeSpan.FromSeconds(1))
            found = modified.ToString("R", CultureInfo.InvariantCulture);
        return found != null && IsUsable(found) ? found : null;
    }

    /// <summary>Whether a partial answer names another version than the validator its range was asked under.</summary>
    internal static bool Contradicts(HttpResponseMessage partial, string asked)
    {
        if (!RangeConditionHeaderValue.TryParse(asked, out var condition)) return false;
        if (condition.EntityTag is { } tag) return partial.Headers.ETag is { IsWeak: false } now && now.Tag != tag.Tag;
        return partial.Content.Headers.LastModified is { } modified && modified != condition.Date;
    }
}
