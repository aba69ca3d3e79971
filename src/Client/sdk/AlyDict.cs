using System.Globalization;

namespace Client;

/// <summary>
/// One analytics event with properties, filled by scripts: the event name, its properties, and a list
/// property being built (<see cref="CreateCacheList"/>, <see cref="AddListValue"/>, <see cref="AddListToDict"/>).
/// </summary>
public sealed class AlyDict
{
    public string key;
    public string cache_key = "";
    public List<object>? cache_list;
    public Dictionary<string, object?> properties = new();

    public AlyDict(string key) => this.key = key ?? "";

    public void Add(string? key, object? value)
    {
        if (string.IsNullOrEmpty(key)) { Util.LogError("key 不能空"); return; }
        if (value == null) { Util.LogError("value 不能空"); return; }
        properties[key] = value;
    }

    /// <summary>Starts a list property named cache_key.</summary>
    public void CreateCacheList(string? cache_key)
    {
        if (string.IsNullOrEmpty(cache_key)) { Util.LogError("key 不能空"); return; }
        this.cache_key = cache_key;
        cache_list = new List<object>();
    }

    public void AddListValue(object? obj)
    {
        if (obj == null || cache_list == null)
        {
            Util.LogError(obj == null ? "AddListValue 值为空" : "列表值不存在");
            Util.LuaTraceback();
            return;
        }
        cache_list.Add(obj);
    }

    /// <summary>Puts the list being built into the properties under its name; the list itself is kept there.</summary>
    public void AddListToDict()
    {
        if (cache_list == null || cache_list.Count == 0)
        {
            Util.LogError("列表值不存在:" + cache_key);
            Util.LuaTraceback();
            return;
        }
        Add(cache_key, cache_list);
        cache_list = null;
    }

    public void AddAlyList(AlyList list) => Add(list.key, list);

    /// <summary>Logs the type of every element as an error (a look at what scripts passed).</summary>
    public void Test1(List<object?>? list)
    {
        if (list == null) { Util.LogError("list is null"); return; }
        foreach (var item in list) Util.LogError(item?.GetType().FullName ?? "null");
    }

    /// <summary>No effect.</summary>
    public void Log() { }

    /// <summary>The value's text form (numbers in the invariant culture).</summary>
    public static string GetValue(object? v) => v switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
