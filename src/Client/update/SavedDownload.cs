
namespace Client;

/// <summary>
/// The one way a download reaches a file. The body streams into the target + <see cref="PART_END"/>
/// beside it and replaces the target in one move only once it is complete and passed the caller's
/// check, so a crash, a dropped connection or an error answer never leaves a torn or wrong target.
/// Every download is bounded: at most the bytes the caller knows it may have (a listed file its listed
/// size, anything else its read cap), cut as it streams past them, and a deadline that grows with
/// those bytes (<see cref="Deadline"/>), so neither an endless body nor a trickle goes on for ever.
/// A transfer that broke off keeps its saved bytes when asked, with the server's validator for them
/// in target + <see cref="VALIDATOR_END"/> (<see cref="RangeValidator"/>), and a later start resumes
/// from them with a range request under that validator (If-Range): a server whose file changed since
/// sends all of it, which replaces them. Saved bytes a resume cannot use (no readable validator, a body
/// past the bound, a partial answer of another version) are deleted: the download starts over.
/// </summary>
public static class SavedDownload
{
    public const string PART_END = ".part";
    public const string VALIDATOR_END = PART_END + ".validator";

    /// <summary>Seconds without a received byte after which a download fails as stalled; a setting of the process.</summary>
    public static double InactivityTimeout = 30;

    /// <summary>The slowest average, in bytes a second, that a download of its whole bound may keep; a setting of the process.</summary>
    public static double MinimumBytesPerSecond = 4096;

    /// <summary>Seconds every download has beyond its bound at the minimum rate (connecting, a slow start); a setting of the process.</summary>
    public static double DeadlineGrace = 60;

    /// <summary>Whole seconds, on <see cref="TimeUtil.Clock"/>, that a download of at most maxBytes may take from its start.</summary>
    public static int Deadline(long maxBytes) => (int)Math.Min(int.MaxValue, Math.Ceiling(DeadlineGrace + maxBytes / MinimumBytesPerSecond));

    /// <summary>
    /// Starts the download of url towards target, of at most maxBytes; with resume, bytes a broken-off
    /// transfer saved (under a validator, and fewer than maxBytes) are not asked again.
    /// </summary>
    public static WebRequest Start(string url, string target, bool resume, long maxBytes)
    {
        var part = target + PART_END;
        var validator = target + VALIDATOR_END;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        var request = Bounded(WebRequest.Get(url), maxBytes);
        request.SaveFile = part;
        request.ValidatorFile = validator;
        request.MaxFileBytes = maxBytes;
        long saved = resume && File.Exists(part) ? new FileInfo(part).Length : 0;
        if (saved > 0 && saved < maxBytes && RangeValidator.Read(validator) is { } kept)
        {
            request.ResumeFrom = saved;
            request.ResumeValidator = kept;
        }
        else
        {
            if (saved > 0) Util.Log($"{part}: the saved bytes have no validator to resume under or no room left; downloading whole");
            Discard(target);
        }
        return request.Send();
    }

    /// <summary>A request held to the inactivity limit and to the deadline of maxBytes, on the client's clock.</summary>
    internal static WebRequest Bounded(WebRequest request, long maxBytes)
    {
        request.Clock = TimeUtil.Clock;
        request.InactivityTimeout = InactivityTimeout;
        request.Timeout = Deadline(maxBytes);
        return request;
    }

    /// <summary>
    /// Ends a finished download: null when the target now holds the file, otherwise why not (the
    /// transfer's error, or the check's answer) with the target left as it was. check gets the path
    /// of the complete temporary file and answers null to accept it.
    /// </summary>
    public static string? Finish(WebRequest request, string target, bool keepForResume, Func<string, string?>? check = null)
    {
        var part = target + PART_END;
        if (request.ResumeFrom > 0 && request.ResponseCode == 200)
            Util.Log($"{part}: the server's file changed since its bytes were saved; they were dropped for the whole file");
        if (request.Result != WebRequestResult.Success)
        {
            // only a transfer that broke off has bytes worth keeping, and only under a validator to resume them with
            bool resumable = keepForResume && request.Result == WebRequestResult.ConnectionError && RangeValidator.Read(target + VALIDATOR_END) != null;
            if (!resumable) Discard(target);
            return request.Error.Length > 0 ? request.Error : "download failed";
        }
        var refused = File.Exists(part) ? check?.Invoke(part) : "nothing was saved";
        if (refused != null)
        {
            Discard(target);
            return refused;
        }
        File.Move(part, target, true);
        File.Delete(target + VALIDATOR_END);
        return null;
    }

    /// <summary>Deletes the saved bytes of target and their validator.</summary>
    static void Discard(string target)
    {
        File.Delete(target + PART_END);
        File.Delete(target + VALIDATOR_END);
    }
}
