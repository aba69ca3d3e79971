
namespace Resource;

/// <summary>A bundle that stays loaded for the life of the process.</summary>
public class ResNotUnload(string path, Bundle? ab) : ResBundle(path, ab)
{
    public override bool CanRelease() => false;
}

/// <summary>A bundle of texts, never released; each text is read once and cached.</summary>
public class ResText(string path, Bundle? ab) : ResNotUnload(path, ab)
{
    public Dictionary<string, string> dict = new();

    /// <summary>The cached text, else read and cached; the empty string when the bundle has no such text.</summary>
    public string GetText(string name)
    {
        if (dict.TryGetValue(name, out var cached)) return cached;
        return dict[name] = LoadAsset<TextAsset>(name)?.Text ?? "";
    }
}
