using System.Text.Json;

namespace Client;

/// <summary>
/// The first step of an update, done natively before any script sees the list: the version list of
/// the update set and its signature are downloaded into the batch folder (each within its read cap
/// and its deadline), the signature is checked with this build's update key and the list's form with
/// <see cref="VersionList"/>, and the list is taken only when its version is newer than the one in use
/// and is the version the server's answer offered (<see cref="CheckVersion"/>). Versions only move
/// forward: a list of another version is refused, which ends the update attempt, and the game goes on
/// with the version it has. A list that is not taken is deleted from the batch folder.
/// </summary>
public static class UpdateList
{
    /// <summary>back(result, list): the result, and the checked list as JSON text when it is taken.</summary>
    public delegate void FetchBack(string? result, string? list);

    /// <summary>Result of a fetch: the list is signed, well formed and the newer version offered; it is in the batch folder.</summary>
    public const string RESULT_TAKEN = "true";
    /// <summary>Result of a fetch: the signed list is not of a version to take; the game stays on its version, with no retry.</summary>
    public const string RESULT_REFUSED = "refused";

    static string ListName => GameConst.RES_VERSION + GameConst.RES_END;

    /// <summary>
    /// Fetches url_head + "res/version.res" and its ".sig" into save_head and checks them; back(result, list)
    /// on the main thread with <see cref="RESULT_TAKEN"/> and the list, <see cref="RESULT_REFUSED"/>, or
    /// why the list could not be had (a failed download, a signature or form that fails), which a retry may mend.
    /// </summary>
    public static void Fetch(string url_head, string save_head, FetchBack? back) =>
        DownUtil.Start(() => FetchAsync(url_head, save_head, back), url_head + ListName);

    static async Task FetchAsync(string url, string batch, FetchBack? back)
    {
        string list = batch + ListName;
        var failure = await Download(url + ListName, list, GameLogic.MaxVersionFileBytes)
            ?? await Download(url + ListName + GameLogic.SIGNATURE_END, list + GameLogic.SIGNATURE_END, GameLogic.MaxSignatureBytes);
        if (failure != null)
        {
            Util.LogError("update list not downloaded: " + failure);
            Discard(batch);
            back?.Invoke(failure, null);
            return;
        }
        var (result, text) = Check(batch);
        back?.Invoke(result, text);
    }

    /// <summary>Null once the file is saved whole, otherwise why not.</summary>
    static async Task<string?> Download(string url, string target, long cap)
    {
        Util.Log("下载文件：" + url);
        using var request = SavedDownload.Start(url, target, false, cap);
        await request;
        var result = DownUtil.SaveResult(request, target);
        return result == DownUtil.RESULT_SAVED ? null : result;
    }

    static (string Result, string? List) Check(string batch)
    {
        var check = CheckVersion.Instance;
        int current = check.GetCurVerionCode();
        VersionList list;
        try { list = VersionList.ReadSigned(batch); }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or UnauthorizedAccessException)
        {
            return (Refused(batch, e.Message, current), null);
        }
        if (list.Version <= current)
            return (Refused(batch, $"its version {list.Version} is not newer than version {current} in use", current, RESULT_REFUSED), null);
        if (list.Version != check.info.resversion)
            return (Refused(batch, $"the server offered version {check.info.resversion}, the signed list is version {list.Version}", current, RESULT_REFUSED), null);
        return (RESULT_TAKEN, list.Text);
    }

    /// <summary>The one refusal point of update lists: logs the reason, deletes the list and its signature; the result given (the reason by default).</summary>
    static string Refused(string batch, string reason, int current, string? result = null)
    {
        Util.LogError($"update list refused ({reason}); the game stays on version {current}");
        Discard(batch);
        return result ?? reason;
    }

    static void Discard(string batch)
    {
        File.Delete(batch + ListName);
        File.Delete(batch + ListName + GameLogic.SIGNATURE_END);
    }
}
