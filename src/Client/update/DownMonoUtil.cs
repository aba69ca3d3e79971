using System.Collections;

namespace Client;

/// <summary>Download-and-save as a resumable task on a permanent component; the task stops with the component.</summary>
public sealed class DownMonoUtil : SingleMonoPermanent<DownMonoUtil>
{
    public delegate void DownAndSaveBack(string? param, string? result);

    /// <summary>Downloads url into save and calls back(param, result) as <see cref="DownUtil.UWRSave"/> does, without its argument checks.</summary>
    public void DownAndSave(string url, string save, string? param, DownAndSaveBack? back) => StartRoutine(Save(url, save, param, back));

    static IEnumerator Save(string url, string save, string? param, DownAndSaveBack? back)
    {
        using var request = SavedDownload.Start(url, save, false, WebRequest.DefaultMaxFileBytes);
        yield return request;
        back?.Invoke(param, DownUtil.SaveResult(request, save));
    }
}
