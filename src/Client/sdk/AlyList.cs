namespace Client;

/// <summary>A named list property of an analytics event.</summary>
public sealed class AlyList
{
    public string key;
    public List<object> list = new();

    public AlyList(string key) => this.key = key ?? "";

    public void Add(object? obj)
    {
        if (obj == null) { Util.LogError("value 不能空"); return; }
        list.Add(obj);
    }
}
