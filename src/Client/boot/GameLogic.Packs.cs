/*
 * Coroutines that bring the script pack and the two configuration-table packs into GameLua. For
 * each pack the downloaded copy is tried first, unless Bundles.IsUseIn says otherwise, and the
 * packaged copy is the fallback. A downloaded pack goes to InputBytes as stored, while a packaged
 * one first has its envelope removed by FileUtils. The script pack comes first and ends in
 * StartScripts; the tables follow when the scripts call LodaTable, and are added to what is
 * already loaded.
 */
using System.Collections;
using System.Globalization;

namespace Client;

// Loading the script pack and the configuration-table packs, packaged or downloaded.
public sealed partial class GameLogic
{
    /// <summary>Loads the script pack (and the review-mode lists first, in review-asset mode), then starts the scripts.</summary>
    public IEnumerator GameStartIENew()
    {
        // Stays up past the end of this routine: _LodaTable puts it away once the tables are in.
        UIUtil.Wait(true);
        if (GameConst.isAuditUseAssetsX)
        {
            // A failed read never runs the callback, so the text stays empty and the launch still
            // goes on.
            string atlas = "";
            yield return ReadPackaged(GameConst.RES_AUDIT1 + GameConst.RES_ROOT + "atlas_info" + GameConst.RES_END, b => atlas = FileUtils.DecrpytFileBytes2String(b));
            Single<ResAudit>.Instance.InitAltas(atlas.Replace(" ", "", StringComparison.Ordinal));
            string audit = "";
            yield return ReadPackaged(GameConst.RES_AUDIT1 + GameConst.RES_ROOT + "audit" + GameConst.RES_END, b => audit = FileUtils.DecrpytFileBytes2String(b));
            Single<ResAudit>.Instance.InitBundle(audit.Replace(" ", "", StringComparison.Ordinal));
            Analytics.Track("init_load_audit_res");
        }
        // the location flag asked is that of the pack loaded: "res/lua_x" in review-asset mode
        string key = GameConst.isAuditUseAssetsX ? GameConst.RES_LUA + GameConst.RES_AUDIT : GameConst.RES_LUA;
        long start = TimeUtil.mstime;
        Util.Log("开始加载Logic Lua:" + start.ToString(CultureInfo.InvariantCulture));
        var downloaded = Bundles.IsUseIn(key) ? null : ReadDownloaded(key);
        // The order matters: InputBytes runs only on a pack that passed the check, and a false
        // result leads to the packaged copy below.
        if (downloaded != null && GameLua.Instance.InputBytes(downloaded, true))
        {
            Util.LogWarning("加载外部 lua");
            Analytics.Track("init_load_lua_outer");
        }
        else
        {
            // Null needs no line here, because ReadDownloaded has already logged its refusal or
            // was not asked.
            if (downloaded != null) Refused(key, "it is signed and listed but is not a pack");
            Util.Log("加载内部 lua");
            byte[]? bytes = null;
            yield return ReadPackaged(key + GameConst.RES_END, b =>
            {
                Util.Log("lua bytes read: " + b.Length.ToString(CultureInfo.InvariantCulture));
                bytes = FileUtils.DecrpytFileBytes(b);
                Util.Log("lua bytes unwrapped: " + bytes.Length.ToString(CultureInfo.InvariantCulture));
            });
            // Still null only when the read failed, which ReadPackaged has logged; leaving here
            // keeps StartScripts from running without a pack.
            if (bytes == null) yield break;
            GameLua.Instance.InputBytes(bytes, true);
            Analytics.Track("init_load_lua_inner");
        }
        Analytics.Track("init_load_lua");
        long end = TimeUtil.mstime;
        Util.LogFormat("结束加载Logic Lua:{0},耗时:{1}", end, end - start);
        StartScripts();
    }

    IEnumerator _LodaTable()
    {
        long start = TimeUtil.mstime;
        Util.Log("开始加载Config Lua:" + start.ToString(CultureInfo.InvariantCulture));
        string name = Util.GetAuditFileName(LanguageUtil.cur_language, GameConst.isAuditUseAssetsX);
        yield return LoadTablePack(name);
        // With name "x" the first key is RES_TABLE + "x", this one RES_TABLE +
        // RES_TABLE_SPLIT_HEAD + "x".
        yield return LoadTablePack(GameConst.RES_TABLE_SPLIT_HEAD + name);
        long end = TimeUtil.mstime;
        Util.LogFormat("结束加载Config Lua:{0},耗时:{1}", end, end - start);
        GC.Collect();
        UIUtil.Wait(false);
        // Sent last, so scripts hear of the tables only after both loads have ended; it carries no
        // word on whether they succeeded.
        GameLua.Brocast(BROCASTTOLUA.LOADTABLE, 0);
    }

    /// <summary>One table pack into the chunk table (nothing cleared): packaged, or the checked downloaded copy.</summary>
    IEnumerator LoadTablePack(string name)
    {
        string key = GameConst.RES_TABLE + name;
        var downloaded = Bundles.IsUseIn(key) ? null : ReadDownloaded(key);
        if (downloaded != null && GameLua.Instance.InputBytes(downloaded, false))
        {
            yield return null;
            yield break;
        }
        if (downloaded != null) Refused(key, "it is signed and listed but is not a pack");
        yield return ReadPackaged(key + GameConst.RES_END, b => GameLua.Instance.InputBytes(FileUtils.DecrpytFileBytes(b), false));
    }

    /// <summary>Reads a packaged file (mapped) with an asynchronous request and hands its bytes on; a failed read is logged and hands nothing.</summary>
    static IEnumerator ReadPackaged(string relative, Action<byte[]> take)
    {
        var path = FileUtils.Mapper(Bundles.InPath + relative);
        var request = WebRequest.Get(UIUtil.AbsoluteUri(path));
        yield return request.Send();
        using (request)
        {
            if (request.Result != WebRequestResult.Success)
            {
                Util.LogError("packaged file cannot be read: " + path + " " + request.Error);
                yield break;
            }
            // Runs before the request is disposed, so the callback has the bytes while the request
            // is still open.
            take(request.Bytes);
        }
    }
}
