namespace Client;

/// <summary>Event codes of the broadcasts from native code to the scripts' <c>main.AccptCSharp</c>.</summary>
public enum BROCASTTOLUA
{
    LOADCONFIG = 1,
    LOADVERSION = 2,
    LOADTABLE = 3,
    UNCLICKLIMIT = 4,
    WEBSOCKET_CONNECT = 5,
    APPLICATIONPAUSE = 6,
    TolvaneSDK_BACK = 7,
    ADS_EVEN = 8,
    NotReachable = 9,
    UPDATE_LOADING = 10,
    LOAD_ALL_FINISH = 11,
    NotReachable_1 = 12,
    LowMem = 1000,
}
