using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// Asks the game server which resource version to run: builds "version/check" from the packaged and
/// the downloaded version files, stores the answer, applies review mode, the review address and
/// encryption, and hands back to the launch sequence.
/// </summary>
public sealed class CheckVersion : Single<CheckVersion>
{
    public const string MESSAGE = "version/check";
    public const int REQUEST_ID = 1;

    /// <summary>The parsed answer.</summary>
    public CheckVersionInfo info = new();
    /// <summary>Resource version of the packaged files.</summary>
    public int in_version_code;
    /// <summary>Resource version of the downloaded files; 0 when there are none.</summary>
    public int out_version_code;
    /// <summary>The startup configuration text.</summary>
    public string? config;
    /// <summary>The packaged version file text.</summary>
    public string in_version = "";
    /// <summary>The downloaded version file text.</summary>
    public string out_version = "";
    /// <summary>Held for scripts.</summary>
    public Dictionary<string, string> in_dict = new();

    /// <summary>One file of a version list, for scripts.</summary>
    public sealed class FileVerionInfo
    {
        public string key = "";
        public string md5 = "";
        public long size;
    }

    public void Init(string config) => this.config = config;

    /// <summary>Takes the packaged version from the second ";"-field of the first line; nothing for an empty text.</summary>
    public void InitInVersion(string str_content)
    {
        if (string.IsNullOrEmpty(str_content)) return;
        in_version = str_content;
        var fields = str_content.Split('\n')[0].Split(';');
        if (fields.Length < 2 || !int.TryParse(fields[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
            throw new InvalidDataException("packaged version file has no version number in its first line: " + str_content.Split('\n')[0]);
        in_version_code = code;
    }

    /// <summary>The packaged files are the only ones or newer than the downloaded ones.</summary>
    public bool IsUseIn() => out_version_code == 0 || out_version_code < in_version_code;

    public int GetCurVerionCode() => IsUseIn() ? in_version_code : out_version_code;

    /// <summary>Reads the downloaded version file, then sends "version/check"; a failed transfer shows the no-network dialog.</summary>
    public void SendCheckVerion()
    {
        AnalyticsTools.Instance.Track("init_start_checkversion");
        ReadDownloadedVersion();
        var request = new JsonObject
        {
            ["language"] = LanguageUtil.cur_language == "cn" ? 1 : 2,
            ["resversion"] = GetCurVerionCode().ToString(CultureInfo.InvariantCulture),
            ["uuid"] = Util.GetDeviceUniqueIdentifier(),
            ["system"] = Util.isIOS,
            ["package"] = Util.PackageName,
            ["unity"] = Util.isEditor,
            ["sdkType"] = GameConst.SDKType,
            ["cVersion"] = BuildSettings.AppVersion,
        };
        var json = request.ToJsonString(JsonText.Compact);
        Util.Log("version 请求:" + json);
        GameNet.Instance.SendShort(REQUEST_ID, MESSAGE, json, false, OnAnswer);
    }

    /// <summary>Applies an answer (success) or a failure report made by scripts, then continues the launch.</summary>
    public void CheckVersionBack(bool is_success, string? back_json, int etype, string? error)
    {
        if (is_success)
        {
            Apply(back_json ?? "", CheckVersionInfo.Parse(back_json ?? ""));
        }
        else
        {
            info.etype = etype;
            info.is_check_success = false;
            info.error_content = error;
        }
        AnalyticsTools.Instance.Track("init_success_checkversion");
        LaunchHooks.CheckVersionEnd();
    }

    // an answer that is not a version answer counts as a failed transfer: the dialog offers a retry
    void OnAnswer(bool success, string? answer, int id, string? messageName, string? json)
    {
        if (!success)
        {
            Util.LogError("version 请求失败:" + answer);
            LaunchHooks.ShowNotNet();
            return;
        }
        CheckVersionInfo parsed;
        try { parsed = CheckVersionInfo.Parse(answer ?? ""); }
        catch (JsonException e)
        {
            Util.LogError("version 返回 is not a version answer: " + e.Message);
            LaunchHooks.ShowNotNet();
            return;
        }
        Apply(answer ?? "", parsed);
        AnalyticsTools.Instance.Track("init_success_checkversion");
        LaunchHooks.CheckVersionEnd();
    }

    void Apply(string answer, CheckVersionInfo parsed)
    {
        Util.Log("version 返回：" + answer);
        info = parsed;
        if (!Util.isEditor) GameConst.isAuditUseAssetsX = info.audit;
        if (GameConst.IsAudit) info.audit = true;
        // the review address is taken only from an answer in review mode
        GameNet.RemoteAuditServerUrl = info.audit ? info.auditApi ?? "" : "";
        if (info.audit)
        {
            GameConst.IsAudit = true;
            GameNet.Instance.Init();
            GameConst.channel = "NONE";
            AnalyticsTools.CanUse = false;
        }
        else GameConst.CanShowDefaultBg = true;
        GameConst.IsNetEncrypt = info.aes;
        info.is_check_success = true;
        info.Log();
    }

    /// <summary>
    /// The downloaded version and its location flags. A missing file leaves everything packaged; a list
    /// that is not signed with this build's update key, cannot be read (not a regular file, unreadable,
    /// too long) or is not a valid version list is logged and the packaged copy is used: only a signed
    /// list's version is reported.
    /// </summary>
    void ReadDownloadedVersion()
    {
        out_version_code = 0;
        out_version = "";
        var root = EngineLoop.Current.Device.WritableDataDir + "/";
        var path = root + GameConst.RES_VERSION + GameConst.RES_END;
        if (!FileTool.Exists(path) && !Directory.Exists(path)) return;
        var bundles = Single<BundleMananger>.Instance;
        try
        {
            var list = VersionList.ReadSigned(root);
            out_version = list.Text;
            out_version_code = list.Version;
            if (list.Version < in_version_code) return;
            bundles.info_dict.Clear();
            foreach (var (key, entry) in list.Entries) bundles.SetUseIn(key, entry.Bin);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or UnauthorizedAccessException)
        {
            out_version = "";
            Util.LogError($"downloaded version file {path} is {(e is InvalidDataException ? "refused (" : "damaged (")}{e.Message}); the packaged files are used");
            out_version_code = 0;
            bundles.info_dict.Clear();
            bundles.use_in_lua = true;
        }
    }
}
