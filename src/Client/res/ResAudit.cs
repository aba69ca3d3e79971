namespace Client;

/// <summary>
/// The review-mode resource set: which bundles and which atlas sprites have a review variant
/// (stored under the same key with "x_" in front).
/// </summary>
public class ResAudit : Single<ResAudit>
{
    /// <summary>Atlas path → names of its sprites that have a review variant.</summary>
    public Dictionary<string, List<string>> AltasDict = new();
    /// <summary>Bundle paths (lower case) that have a review variant.</summary>
    public List<string> BundleList = new();

    /// <summary>Fills the bundle list from lines after a header line; empty lines are skipped.</summary>
    public void InitBundle(string str)
    {
        BundleList.Clear();
        BundleList.AddRange(Lines(str));
    }

    /// <summary>Fills the atlas table from lines "atlas;sprite" after a header line.</summary>
    public void InitAltas(string str)
    {
        AltasDict.Clear();
        foreach (var line in Lines(str))
        {
            var parts = line.Split(';');
            if (parts.Length < 2) throw new FormatException("review atlas line without ';': " + line);
            if (!AltasDict.TryGetValue(parts[0], out var names)) AltasDict[parts[0]] = names = new List<string>();
            names.Add(parts[1]);
        }
    }

    static IEnumerable<string> Lines(string str) => str.Split('\n').Skip(1).Where(l => l.Length > 0);

    public bool IsHaveBundle(string bundle_path) => BundleList.Contains(bundle_path.ToLowerInvariant());

    public string GetPath(string bundle_path) => IsHaveBundle(bundle_path) ? GameConst.RES_AUDIT1 + bundle_path : bundle_path;

    public bool IsHaveAltasImage(string atlas_path, string image_name) =>
        AltasDict.TryGetValue(atlas_path, out var names) && names.Contains(image_name);
}
