
namespace Client;

/// <summary>
/// Download helpers of the scripts: a raw request, the body as bytes or text, an archive, and
/// download-and-save, each reporting through a callback on the main thread. Every transfer ends
/// with an error once it has received nothing for <see cref="SavedDownload.InactivityTimeout"/>
/// seconds, or at the deadline of its size cap (<see cref="SavedDownload.Deadline"/>). A callback of
/// a script environment that closed meanwhile is dropped.
/// </summary>
public sealed class DownUtil : Single<DownUtil>
{
    public delegate void DownUWRBack(WebRequest request);
    public delegate void DownBytesBack(byte[]? bytes);
    public delegate void DownTextBack(string? text);
    public delegate void DownBundleBack(Bundle? bundle);
    public delegate void DownAndSaveBack(string? param, string? result);

    /// <summary>Result of download-and-save: the body is in the target file.</summary>
    public const string RESULT_SAVED = "true";
    /// <summary>Result of download-and-save: the request finished without a body.</summary>
    public const string RESULT_EMPTY = "下载数据为空";

    /// <summary>GET url; when it finishes, back(request), then the request is aborted and released.</summary>
    public void UWR(string url, DownUWRBack? back) => Start(() => UWRAsync(url, back), url);

    /// <summary>Downloads url into the file save (created with its folder); back(param, result) with "true" or why not.</summary>
    public void UWRSave(string url, string save, string? param, DownAndSaveBack? back)
    {
        if (string.IsNullOrEmpty(url))
        {
            Util.LogError("UWRSave url is null");
            return;
        }
        if (string.IsNullOrEmpty(save))
        {
            Util.LogError("UWRSave save is null");
            return;
        }
        Util.Log("下载文件：" + url);
        Start(() => SaveAsync(url, save, param, back), url);
    }

    public void DownBytes(string url, DownBytesBack? back) => Start(() => BytesAsync(url, back), url);

    public void DownText(string url, DownTextBack? back) => Start(() => TextAsync(url, back), url);

    /// <summary>Downloads the raw bytes and loads an archive from them in memory; back(none) when either fails.</summary>
    public void DownBundle(string url, DownBundleBack? back) => Start(() => BundleAsync(url, back), url);

    /// <summary>Logs the text at url at error level.</summary>
    public void Test(string url) => DownText(url, text => Util.LogError(text ?? ""));

    /// <summary>GET url and complete with the body bytes (empty for a failed transfer).</summary>
    public async Task<byte[]> DownloadRawDataAsync(string url)
    {
        using var request = Request(url);
        await request.Send();
        return request.Bytes;
    }

    /// <summary>A download-and-save as the scripts' callback sees it: the result text.</summary>
    internal static string SaveResult(WebRequest request, string save)
    {
        var failure = SavedDownload.Finish(request, save, false, part => new FileInfo(part).Length > 0 ? null : RESULT_EMPTY);
        return failure ?? RESULT_SAVED;
    }

    static WebRequest Request(string url)
    {
        var request = WebRequest.Get(url);
        return SavedDownload.Bounded(request, request.MaxBodyBytes);
    }

    static async Task UWRAsync(string url, DownUWRBack? back)
    {
        using var request = Request(url);
        await request.Send();
        back?.Invoke(request);
    }

    static async Task SaveAsync(string url, string save, string? param, DownAndSaveBack? back)
    {
        using var request = SavedDownload.Start(url, save, false, WebRequest.DefaultMaxFileBytes);
        await request;
        var result = SaveResult(request, save);
        back?.Invoke(param, result);
    }

    static async Task BytesAsync(string url, DownBytesBack? back)
    {
        var bytes = await Instance.DownloadRawDataAsync(url);
        back?.Invoke(bytes);
    }

    static async Task TextAsync(string url, DownTextBack? back)
    {
        using var request = Request(url);
        await request.Send();
        back?.Invoke(request.Text);
    }

    static async Task BundleAsync(string url, DownBundleBack? back)
    {
        using var request = Request(url);
        await request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Util.LogError("DownBundle " + url + ": " + request.Error);
            back?.Invoke(null);
            return;
        }
        var load = Bundle.LoadFromMemoryAsync(request.Bytes, url);
        while (!load.IsDone) await Awaitable.NextFrame();
        back?.Invoke(load.Bundle);
    }

    /// <summary>
    /// Runs a download task whose continuations come back to the loop's main thread whoever started it,
    /// and logs a failure inside it (a script error in its callback) instead of losing it.
    /// </summary>
    internal static void Start(Func<Task> work, string url)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Current.MainThread);
        try { Observe(work(), url); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    static void Observe(Task task, string url) =>
        task.ContinueWith(t => Util.LogError($"download {url} failed: {t.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
