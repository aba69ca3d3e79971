using System.Collections;
using System.Globalization;

namespace Client;

/// <summary>
/// The update screen's downloader: transfers the files of a batch one at a time into the batch's
/// save folder, counts their bytes and shows the progress on a bar and a text. Each file streams to
/// a temporary file, at most the size the signed version file of the batch (save_head +
/// "res/version.res", fetched and checked before the batch, <see cref="UpdateList"/>) lists for it,
/// and replaces its target only when complete and listed there with its digest; a file the list does
/// not give is not asked for. A transfer that broke off resumes from its saved bytes when the same
/// index is asked again, unless the server's file changed since (<see cref="SavedDownload"/>). The
/// scripts choose the files, their order and their total size, and what to do on a failure.
/// </summary>
public sealed class DownProgressBar : BaseCom
{
    /// <summary>Factor from the progress fraction to the shown percentage.</summary>
    public float ratio = 100;
    /// <summary>{0} speed, {1} bytes done, {2} bytes in all, {3} percentage.</summary>
    public string str_format = "【{0}/s ,{1}/{2} 】 {3:F0}%";
    public UIImage? com_image;
    public UIText? com_text;
    /// <summary>Seconds between progress samples while a file downloads.</summary>
    public float updateui_time = 0.05f;
    /// <summary>One-based index of the file in progress.</summary>
    public int cur_file_index;
    public int file_count;
    /// <summary>Progress fraction of the batch, by bytes.</summary>
    public float all_progress;
    public string? url_head;
    public string? save_head;
    public DelegateBool? all_finish;
    public DelegateBoolInt? single_finish;
    /// <summary>Bytes per megabyte.</summary>
    public ulong MB_SIZE;
    /// <summary>Error text of the last failed file.</summary>
    public string? error;
    /// <summary>Game time of the last progress sample.</summary>
    public float down_time;
    /// <summary>Bytes of the file in progress at the last sample.</summary>
    public ulong cur_downloadedBytes;
    /// <summary>Bytes of the finished files of the batch.</summary>
    public ulong has_downloadedBytes;
    /// <summary>Bytes per second at the last sample.</summary>
    public float speed;
    /// <summary>Total bytes of the batch, set by the scripts before the first file.</summary>
    public float all_downloadedBytes;

    WebRequest? request;
    bool file_ok;
    readonly SortedSet<int> failed = new();

    /// <summary>Starts a batch of file_count files.</summary>
    public void SetHead(string url_head, string save_head, int file_count)
    {
        this.url_head = url_head;
        this.save_head = save_head;
        this.file_count = file_count;
        all_progress = 0;
        cur_file_index = 0;
        failed.Clear();
    }

    /// <summary>Downloads file index of the batch: url_head + down_url + ".res" into save_head + save_path + ".res".</summary>
    public void DownAndSave(int cur_file_index, string down_url, string save_path)
    {
        MB_SIZE = (ulong)GameConst.BYTES_SIZE * GameConst.BYTES_SIZE;
        var url = url_head + down_url + GameConst.RES_END;
        var target = save_head + save_path + GameConst.RES_END;
        if (cur_file_index <= 0)
        {
            Util.LogError("下载错误：  " + cur_file_index.ToString(CultureInfo.InvariantCulture));
            AllFinish(false);
            return;
        }
        if (cur_file_index == 1)
        {
            down_time = 0;
            all_progress = 0;
            cur_downloadedBytes = 0;
            has_downloadedBytes = 0;
            speed = 0;
        }
        if (cur_file_index > file_count)
        {
            Util.LogError(string.Format(CultureInfo.InvariantCulture, "下载错误  当前个数大于最大文件数：  当前个数：{0}    总文件数：{1}", cur_file_index, file_count));
            AllFinish(false);
            return;
        }
        this.cur_file_index = cur_file_index;
        UpdateComUI();
        if (!InsideBatchFolder(target))
        {
            error = "save path leaves the batch's folder: " + target;
            Util.LogError("下载文件失败,错误信息 error = " + error);
            SingleFinish(false);
            return;
        }
        StartRoutine(FileTask(url, target, save_path));
    }

    public void AllFinish(bool sucess) => all_finish?.Invoke(sucess);

    /// <summary>Reports the current file; after the last file of the batch, the batch too, with that file's result.</summary>
    public void SingleFinish(bool sucess)
    {
        // the index is taken first: the callback usually starts the next file at once
        int index = cur_file_index;
        if (sucess) failed.Remove(index);
        else failed.Add(index);
        single_finish?.Invoke(sucess, index);
        if (index != file_count) return;
        if (failed.Count > 0) Util.LogWarning("batch finished with failed files: " + string.Join(", ", failed));
        AllFinish(sucess);
    }

    /// <summary>A progress sample: at most every updateui_time seconds while the transfer runs, and once at its end.</summary>
    public void UpdateCom(WebRequest request)
    {
        float now = TimeUtil.ftime;
        if (!request.IsDone && now - down_time < updateui_time) return;
        ulong bytes = request.DownloadedBytes;
        speed = now > down_time ? (bytes - Math.Min(bytes, cur_downloadedBytes)) / (now - down_time) : 0;
        down_time = now;
        cur_downloadedBytes = bytes;
        if (request.IsDone)
        {
            // a failed or refused file's bytes are not done
            if (file_ok) has_downloadedBytes += cur_downloadedBytes;
            cur_downloadedBytes = 0;
        }
        all_progress = all_downloadedBytes > 0 ? (has_downloadedBytes + cur_downloadedBytes) / all_downloadedBytes : 0;
        UpdateComUI();
    }

    public void UpdateComUI()
    {
        if (com_image != null) com_image.FillAmount = all_progress;
        if (com_text != null)
            com_text.Text = string.Format(CultureInfo.InvariantCulture, str_format,
                GetBytesSize(speed), GetBytesSize(cur_downloadedBytes + has_downloadedBytes), GetBytesSize(all_downloadedBytes), all_progress * ratio);
    }

    /// <summary>"1.50mb" above one (decimal) megabyte, else "1000.00kb".</summary>
    public string GetBytesSize(double d)
    {
        ulong mb = MB_SIZE > 0 ? MB_SIZE : (ulong)GameConst.BYTES_SIZE * GameConst.BYTES_SIZE;
        return d > mb
            ? string.Format(CultureInfo.InvariantCulture, "{0:F}mb", d / mb)
            : string.Format(CultureInfo.InvariantCulture, "{0:F}kb", d / GameConst.BYTES_SIZE);
    }

    IEnumerator FileTask(string url, string target, string key)
    {
        Util.Log("下载文件：" + url);
        file_ok = false;
        var head = save_head!;
        // a file the signed list does not give a size for is not asked for at all
        if (GameLogic.ListedSize(head, key) is not { } size)
        {
            error = "the file is not listed with its size by the signed version file";
            Util.LogError("下载文件失败,错误信息 error = " + error);
            SingleFinish(false);
            yield break;
        }
        request = SavedDownload.Start(url, target, resume: true, size);
        down_time = TimeUtil.ftime;
        while (!request.IsDone)
        {
            UpdateCom(request);
            yield return null;
        }
        var failure = SavedDownload.Finish(request, target, keepForResume: true,
            part => GameLogic.IsListedDownload(head, key, part) ? null : "the file is not the one the signed version file lists");
        file_ok = failure == null;
        UpdateCom(request);
        if (failure != null)
        {
            error = failure;
            Util.LogError("下载文件失败,错误信息 error = " + error);
        }
        else Util.Log("保存：" + target);
        request.Dispose();
        request = null;
        SingleFinish(file_ok);
    }

    /// <summary>The target stays inside save_head, and save_head inside the writable data directory.</summary>
    bool InsideBatchFolder(string target)
    {
        if (string.IsNullOrEmpty(save_head)) return false;
        static string Full(string p) => Path.GetFullPath(p).Replace('\\', '/').TrimEnd('/') + "/";
        var head = Full(save_head);
        return Full(target).StartsWith(head, StringComparison.Ordinal) && Full(target) != head
            && head.StartsWith(Full(EngineLoop.Current.Device.WritableDataDir), StringComparison.Ordinal);
    }

    // a restart destroys the update screen: its transfer stops, and no callback reaches the closed scripts
    protected override void OnDestroyed() => request?.Dispose();
}
