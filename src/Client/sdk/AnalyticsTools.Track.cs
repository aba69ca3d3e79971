using System.Text.Json.Nodes;

namespace Client;

/// <summary>The analytics calls with properties, the player's identity and the super properties.</summary>
public sealed partial class AnalyticsTools
{
    /// <summary>Sends the event <see cref="AlyDict.key"/> with its properties when analytics is on.</summary>
    public void Track(AlyDict? dict)
    {
        if (!Usable()) return;
        if (string.IsNullOrEmpty(dict?.key)) { Util.LogError("key 不能空"); return; }
        if (dict.properties.Count == 0) { Util.LogError("properties 不能空"); return; }
        Send(dict.key, dict.properties, first: false);
    }

    /// <summary>Sets the dictionary's properties on the player's profile when analytics is on.</summary>
    public void UserSet(AlyDict? dict)
    {
        if (!Usable()) return;
        if (dict == null || dict.properties.Count == 0) { Util.LogError("properties 不能空"); return; }
        SdkRecord.Append(SdkRecord.ANALYTICS, "userSet", new JsonObject { ["properties"] = AnalyticsValue.ToJson(dict.properties) });
    }

    /// <summary>Sends the event <see cref="AlyDict.key"/> once per device, with its properties when it has any.</summary>
    public void TrackTDFirstEvent(AlyDict? dict)
    {
        if (!Usable()) return;
        if (string.IsNullOrEmpty(dict?.key)) { Util.LogError("key 不能空"); return; }
        SendOncePerDevice(dict.key, dict.properties.Count > 0 ? dict.properties : null);
    }

    /// <summary>Logs the player in with an account id when analytics is on; later events carry it.</summary>
    public void Login(string? id)
    {
        if (!Usable()) return;
        if (string.IsNullOrEmpty(id)) { Util.LogError("AnalyticsTools Login: 登录ID为空"); return; }
        Util.Log("AnalyticsTools Login: " + id);
        account_id = id;
        SdkRecord.Append(SdkRecord.ANALYTICS, "login", new JsonObject { ["account_id"] = id });
    }

    /// <summary>Sets the distinct id events carry, whatever <see cref="CanUse"/> says.</summary>
    public void Identify(string? id)
    {
        distinct_id = id ?? "";
        SdkRecord.Append(SdkRecord.ANALYTICS, "identify", new JsonObject { ["distinct_id"] = distinct_id });
    }

    /// <summary>Logs the player out, whatever <see cref="CanUse"/> says: later events carry no account id.</summary>
    public void Logout()
    {
        account_id = "";
        SdkRecord.Append(SdkRecord.ANALYTICS, "logout");
    }

    /// <summary>A property every later event carries, kept here (it replaces a built-in one of the same name).</summary>
    public void SetDynamicSuperPropertiesProperties(string? key, object? value)
    {
        if (!SuperPropertyValid(key, value)) return;
        DynamicSuperPropertiesDict[key!] = value;
    }

    /// <summary>A property every later event carries, given to the SDK as a super property.</summary>
    public void SetSuperProperties(string? key, object? value)
    {
        if (!SuperPropertyValid(key, value)) return;
        super_properties[key!] = value;
        SdkRecord.Append(SdkRecord.ANALYTICS, "setSuperProperties", new JsonObject { ["properties"] = new JsonObject { [key!] = AnalyticsValue.ToJson(value) } });
    }

    bool SuperPropertyValid(string? key, object? value)
    {
        if (!Usable()) return false;
        if (string.IsNullOrEmpty(key)) { Util.LogError("设置静态数据，key 为 null"); return false; }
        if (value == null) { Util.LogError("value 为 null"); return false; }
        Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "设置静态属性  key = {0}  value = {1}", key, AlyDict.GetValue(value)));
        return true;
    }

    /// <summary>Sends one fixed test event with a string, a boolean, a number and a text.</summary>
    public void Test()
    {
        var dict = new AlyDict("test_event");
        dict.Add("name", "剑士");
        dict.Add("is_new", true);
        dict.Add("level", 3);
        dict.Add("note", "desktop test event");
        Track(dict);
    }
}
