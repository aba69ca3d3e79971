namespace Client;

/// <summary>
/// The client's process-wide startup flags, resource path constants and build settings. Every field
/// is readable and writable from scripts; the values here are the ones the process starts with.
/// </summary>
public static partial class GameConst
{
    /// <summary>Review mode: set by the version answer.</summary>
    public static bool IsAudit;
    /// <summary>Review mode uses the alternate asset set (names with "x_" / "_x").</summary>
    public static bool isAuditUseAssetsX;
    /// <summary>The default background may be shown (after a successful non-review version answer).</summary>
    public static bool CanShowDefaultBg;
    /// <summary>Resources come from bundles.</summary>
    public static bool IsUseBundle;
    /// <summary>Lua comes from script packs.</summary>
    public static bool IsUseLuaBundle;
    /// <summary>Presentation style handed to the scripts.</summary>
    public static int GameStyle = 1;
    /// <summary>Ordinary and warning log lines are written only while this is on.</summary>
    public static bool UseLog;
    /// <summary>The waiting indicator uses its in-game variant.</summary>
    public static bool UseWaitIn;
    /// <summary>A restart reloads script packs and bundles.</summary>
    public static bool NeedReloadRes;
    /// <summary>Bytes per kilobyte in size texts; a megabyte is its square.</summary>
    public static uint BYTES_SIZE = 1000;
    public static string RES_END = ".res";
    public static string RES_ROOT = "res/";
    public static string RES_AUDIT_ROOT = "x_res/";
    public static string RES_UI = "res/prefab/ui";
    public static string RES_TABLE = "res/table/";
    public static string RES_TABLE_SPLIT_HEAD = "split_";
    public static string RES_IMAGE = "res/image/";
    public static string RES_ATLAS = "res/image/atlas/";
    public static string RES_LUA = "res/lua";
    public static string RES_VERSION = "res/version";
    public static string RES_RESINFO = "res/resinfo";
    public static string RES_MATERIAL = "res/material/";
    /// <summary>Suffix of review-asset file names, before the ending.</summary>
    public static string RES_AUDIT = "_x";
    /// <summary>Prefix of review-asset paths.</summary>
    public static string RES_AUDIT1 = "x_";
    /// <summary>Path handed to scripts: the packaged data directory + "/res_code.res" (set by the client's set-up).</summary>
    public static string RES_CODE = "";
    /// <summary>Key of the Lua chunk cipher.</summary>
    public static string LUA_SECRET_KEY = BuildSettings.LuaSecretKey;
    public static string LUA_Encrypt_YES = "--[[Sign?Y]]";
    public static string LUA_Encrypt_NO = "--[[Sign?N]]";
    /// <summary>The platform SDK is used.</summary>
    public static bool IsUseSDK;
    /// <summary>The attribution SDK is used.</summary>
    public static bool IsUseAdjust;
    /// <summary>Attribution app token.</summary>
    public static string AdjustToken = "";
    /// <summary>Platform SDK game id.</summary>
    public static string GameId = "192";
    /// <summary>Platform SDK secret; the startup configuration may replace the built-in default. Not visible to scripts.</summary>
    internal static string GameSecretKey = BuildSettings.GameSecretKey;
    /// <summary>Distribution channel: "NONE" when unknown or in review mode, "GM" for an overridden server address.</summary>
    public static string channel = "";
    /// <summary>Read and written by scripts only.</summary>
    public static bool IsClearBatRes;
    /// <summary>Platform SDK kind.</summary>
    public static int SDKType;
    /// <summary>Key of the server-list envelope.</summary>
    public static string ENCRYPT_KEY_SERVER_JSON = BuildSettings.ServerListKey;
    /// <summary>Server requests are encrypted.</summary>
    public static bool IsNetEncrypt;
}
