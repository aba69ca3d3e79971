
namespace Client;

// The full restart: everything running is torn down in steps, then the launch walks on from the
// version check.
public sealed partial class GameLogic
{
    public const float RESTART_KILL_DELAY = 0.01f, RESTART_UNLOAD_DELAY = 0.02f, RESTART_CHECK_DELAY = 0.04f;

    /// <summary>Tears the running game down and walks the launch again from the version check; isTrack reports the steps.</summary>
    public void ReGameStart(bool isTrack)
    {
        Util.Log("launch: restart");
        // the waiting indicator until the scripts run again (the pack load puts it away)
        UIUtil.Wait(true);
        var loop = EngineLoop.Current;
        loop.Time.TimeScale = 1;
        is_regamestart = true;
        is_wait_sdk = false;
        loop.Timers.CancelAll();
        loop.Timers.DestroyAll();
        Tweens.CancelAll(false);
        TipsCom.Destroy();
        GameConfigLoader.Instance.Destory();
        GameNet.Instance.Destroy();
        Util.DelayCallback(RESTART_KILL_DELAY, () => KillInstances(isTrack), 0);
        if (GameConst.CanShowDefaultBg)
        {
            UIUtil.SetTfActive(UIManager.Instance?.GetOthersByName(UIManager.DEFAULT_BG), true);
            if (isTrack) Analytics.Track("reinit_show_bg_default");
        }
        Util.DelayCallback(RESTART_UNLOAD_DELAY, () => UnloadAndCheck(isTrack), 0);
    }

    static void KillInstances(bool isTrack)
    {
        GameLua.Instance.Dispose();
        Single<ImageUtil>.Instance.Destroy();
        Single<Battlefield>.Instance.Destroy();
        OnHookLogic.Destroy();
        QorinSDK.Instance.Destroy();
        ChatSDK.Instance.lua_function = null; // the scripts set it again once they run
        ModuleBundleCollector.Destroy();
        if (GameConst.NeedReloadRes)
        {
            LoadUtil.Destroy();
            Bundles.Destroy();
        }
        if (isTrack) Analytics.Track("reinit_kill_instances");
    }

    void UnloadAndCheck(bool isTrack)
    {
        if (GameConst.NeedReloadRes)
        {
            Bundle.UnloadAllBundles(true);
            Bundle.UnloadUnusedAssets();
            if (isTrack) Analytics.Track("reinit_unload_assets");
        }
        GC.Collect();
        if (isTrack) Analytics.Track("reinit_gc");
        GameNet.Instance.Init();
        Util.DelayCallback(RESTART_CHECK_DELAY, SendCheckVerion, 0);
    }
}
