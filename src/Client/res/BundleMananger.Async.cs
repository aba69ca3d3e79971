namespace Client;

public partial class BundleMananger
{
    /// <summary>Hands the pending list to the asynchronous loader; returns its length (0: nothing to load).</summary>
    public int UpdateAsyncLoadList(int ntype)
    {
        if (wait_prepare_loaded_list.Count == 0)
        {
            _is_async_loaded = false;
            return 0;
        }
        wait_prepare_loaded_ntype = ntype;
        AsyncLoadCom.UdpateList(wait_prepare_loaded_list);
        return wait_prepare_loaded_list.Count;
    }

    /// <summary>Registers a bundle the asynchronous loader brought in; a failed load is not registered.</summary>
    public void AddBundleByAsync(BundleInfo info)
    {
        Util.LogFormat("AddBundleByAsync {0}", info.key);
        if (info.asset_bundle is not { IsLoaded: true })
        {
            Util.LogError("bundle is no exist, path:" + info.load_path);
            return;
        }
        AddAssetBundle(info.key, info.asset_bundle, info.load_path);
        bundle_dict[info.key] = info.asset_bundle;
    }

    /// <summary>End of an asynchronous batch: tells the scripts with the batch's tag.</summary>
    public void AsyncLoadFinish()
    {
        Util.Log("全部加载完成");
        _is_async_loaded = false;
        GameLua.Brocast(BROCASTTOLUA.LOAD_ALL_FINISH, wait_prepare_loaded_ntype);
    }
}
