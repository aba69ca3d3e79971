namespace Client;

/// <summary>Login state values the scripts fill and read; kept in memory only.</summary>
public static class ServiceStatic
{
    public static bool isChangeService;
    public static int Service_zone, Service_sid, Service_rid;
    public static string token = "";
    public static long Service_1, Service_2, Service_3;
    public static string string_1 = "", string_2 = "", string_3 = "", string_4 = "";
    public static bool bool_1, bool_2, bool_3, isOnline;
    /// <summary>1, or 3 when the development editor logs in through the platform SDK.</summary>
    public static int login_type = 1;
    public static bool GMUseSDkLogin;
    public static string sdk_account_id = "", sdk_name = "", user_token = "", sdk_game_id = "";
    public static int timeZone;
    public static string account = "", password = "";
    public static int sid, rid, uid, zone;
    public static bool SkipLogin;
    public static Dictionary<string, string> dict = new();
    public static long gold, diamond, special_stone, fight;

    public static void SetValue(string? key, string Value)
    {
        if (string.IsNullOrEmpty(key)) return;
        dict[key] = Value;
    }

    public static string GetValue(string? key) =>
        !string.IsNullOrEmpty(key) && dict.TryGetValue(key, out var value) ? value : "";

    /// <summary>Forgets the account: SDK data, account and password, time zone, server ids, skip flag and the map.</summary>
    public static void Clear()
    {
        sdk_account_id = sdk_name = user_token = sdk_game_id = account = password = "";
        timeZone = sid = rid = 0;
        SkipLogin = false;
        dict.Clear();
    }
}
