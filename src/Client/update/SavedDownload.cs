
namespace Client;

/// <summary>
/// The one way a download reaches a file. The body streams into the target + <see cref="PART_END"/>
/// beside it and replaces the target in one move only once it is complete and passed the caller's
/// check, so a crash, a dropped connection or an error answer never leaves a torn or wrong target.
/// A transfer that broke off keeps its saved bytes when asked, and a later start resumes from them
/// with a range request.
/// </summary>
public static class SavedDownload
{
    public const string PART_END = ".part";

    /// <summary>Seconds without a received byte after which a download fails as stalled; a setting of the process.</summary>
    public static double InactivityTimeout = 30;

    /// <summary>Starts the download of url towards target; with resume, bytes a broken-off transfer saved are not asked again.</summary>
    public static WebRequest Start(string url, string target, bool resume)
    {
        var part = target + PART_END;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        var request = WebRequest.Get(url);
        request.SaveFile = part;
        request.InactivityTimeout = InactivityTimeout;
        if (resume && File.Exists(part)) request.ResumeFrom = new FileInfo(part).Length;
        else File.Delete(part);
        return request.Send();
    }

    /// <summary>
    /// Ends a finished download: null when the target now holds the file, otherwise why not (the
    /// transfer's error, or the check's answer) with the target left as it was. check gets the path
    /// of the complete temporary file and answers null to accept it.
    /// </summary>
    public static string? Finish(WebRequest request, string target, bool keepForResume, Func<string, string?>? check = null)
    {
        var part = target + PART_END;
        if (request.Result != WebRequestResult.Success)
        {
            // only a transfer that broke off has bytes worth keeping; an error answer wrote none
            if (!keepForResume || request.Result != WebRequestResult.ConnectionError) File.Delete(part);
            return request.Error.Length > 0 ? request.Error : "download failed";
        }
        var refused = File.Exists(part) ? check?.Invoke(part) : "nothing was saved";
        if (refused != null)
        {
            File.Delete(part);
            return refused;
        }
        File.Move(part, target, true);
        return null;
    }
}
