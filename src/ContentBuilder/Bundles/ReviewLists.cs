using Client;

namespace ContentBuilder;

/// <summary>
/// The two review-mode lists, made from the review variants among the bundles (keys starting with
/// "x_"): "x_res/audit.res" lists the bundle paths that have a variant, "x_res/atlas_info.res" the
/// sprites of every review atlas as "atlas;sprite". Each starts with a header line.
/// </summary>
static class ReviewLists
{
    public const string AUDIT_FILE = "x_res/audit.res";
    public const string ATLAS_FILE = "x_res/atlas_info.res";

    /// <summary>The two files, or none when no bundle has a review variant.</summary>
    public static Dictionary<string, string> Make(IEnumerable<BundleSource> bundles)
    {
        var review = bundles.Where(b => b.Key.StartsWith(GameConst.RES_AUDIT1, StringComparison.Ordinal)).OrderBy(b => b.Key, StringComparer.Ordinal).ToList();
        if (review.Count == 0) return new();
        var audit = new List<string> { "bundle" };
        var atlas = new List<string> { "atlas;sprite" };
        var atlasRoot = GameConst.RES_AUDIT1 + GameConst.RES_ATLAS;
        foreach (var b in review)
        {
            audit.Add(b.Key[GameConst.RES_AUDIT1.Length..]);
            if (b.Key.StartsWith(atlasRoot, StringComparison.Ordinal))
                atlas.AddRange(b.Sprites.Select(s => b.Key[atlasRoot.Length..] + ";" + s.Name));
        }
        return new()
        {
            [AUDIT_FILE] = string.Join("\n", audit) + "\n",
            [ATLAS_FILE] = string.Join("\n", atlas) + "\n",
        };
    }
}
