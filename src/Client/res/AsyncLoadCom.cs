using System.Collections;

namespace Client;

/// <summary>
/// Loads a queued list of bundle files one after another when activated and tells the bundle manager
/// when all are in, showing how far it is as a progress of one step per file. The queue is static:
/// filled by the bundle manager or scripts, emptied on deactivation.
/// </summary>
public class AsyncLoadCom : ProcessCom
{
    public static List<BundleInfo> wait_list = new();
    /// <summary>The asynchronous load in progress, or null.</summary>
    public static BundleLoadRequest? request;

    public static void UdpateList(List<BundleInfo> list) => wait_list = list;

    protected override void OnActivate()
    {
        if (wait_list.Count == 0)
        {
            valid = false;
            return;
        }
        total = wait_list.Count;
        cur_index = -1;
        LoadNext();
    }

    protected override void OnDeactivate()
    {
        request = null;
        wait_list.Clear();
    }

    public void LoadNext()
    {
        valid = true;
        cur_index++;
        if (cur_index >= wait_list.Count) Single<BundleMananger>.Instance.AsyncLoadFinish();
        else LoadFromFile();
    }

    public void LoadFromFile()
    {
        var info = wait_list[cur_index];
        info.asset_bundle = Bundle.LoadFromFile(info.load_path);
        Single<BundleMananger>.Instance.AddBundleByAsync(info);
        LoadNext();
    }

    /// <summary>The same step as <see cref="LoadFromFile"/>, as a resumable task with an asynchronous load.</summary>
    public IEnumerator LoadFromFileAsync()
    {
        var info = wait_list[cur_index];
        var load = request = Bundle.LoadFromFileAsync(info.load_path);
        yield return load;
        if (request != load) yield break; // deactivated meanwhile
        if (load.Bundle == null) Util.LogError("下载失败:" + info.load_path);
        info.asset_bundle = load.Bundle;
        Single<BundleMananger>.Instance.AddBundleByAsync(info);
        request = null;
        LoadNext();
    }

    /// <summary>Progress of the asynchronous load in progress, or 0.</summary>
    public override float GetProgress() => request?.Progress ?? 0f;
}
