/*
 * Starts the Lua fixture, initialises the SDK singleton from C#, then evaluates one script whose
 * seven return values are compared in order to show which members Lua can reach.
 */
using Client.Tests.lua;

namespace Client.Tests.sdk;

public class SdkScriptTests
{
    [Fact]
    public void Scripts_reach_the_sdk_bridges_and_analytics_carriers_but_not_the_sdk_secret()
    {
        using var f = new LuaFixture();
        f.StartWith();
        QorinSDK.Instance.InitSDK("ignored", "ignored");
        Assert.Equal(GameConst.GameSecretKey, QorinSDK.Instance.sdkSecret); // it is sent with the initialisation
        // pcall turns a raised error into false, and `field_ok and field or false` gives false for
        // a nil field too. `properties.Count` is 2: level plus the items list.
        var r = f.Eval("""
            local sdk = QorinSDK.Instance
            local d = AlyDict('lua_event')
            d:Add('level', 3)
            d:CreateCacheList('items')
            d:AddListValue('gem')
            d:AddListToDict()
            local static_ok = pcall(function() return GameConst.GameSecretKey end)
            local field_ok, field = pcall(function() return sdk.sdkSecret end)
            return static_ok, field_ok and field or false, sdk.gameid, d.properties.Count,
                TolvaneSDKCallback ~= nil, ChatSDK.Instance:Send('') == '', DingDingHelper.SendContent ~= nil
            """);
        Assert.Equal(new object?[] { false, false, GameConst.GameId, 2L, true, true, true }, r);
    }
}
