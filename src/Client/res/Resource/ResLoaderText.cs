using Client;

namespace Resource;

/// <summary>Texts by bundle path and name; text bundles are never released.</summary>
public class ResLoaderText : ResLoaderBase<ResText>
{
    protected override string Kind => "ResGameObject";

    public void AddResText(string bundle_path, ResText res_text) => Add(dict, bundle_path, res_text);

    /// <summary>The text, or the empty string when the bundle or the text is missing.</summary>
    public string GetText(string path, string name)
    {
        var entry = Find(path);
        if (entry != null) return entry.GetText(name);
        Util.LogError("bundle no exist bundle_path:" + path);
        return "";
    }
}
