
/*
 * Checks that a manifest lists dependencies in an order fit for loading, comes back equal from a
 * written bundle and refuses malformed JSON, with the small graph from Graph behind the first two.
 */
namespace Engine.Tests.Bundles;

public class BundleManifestTests
{
    static BundleManifest Graph() => new(new Dictionary<string, string[]>
    {
        ["ui.res"] = new[] { "common.res", "atlas.res" },
        ["atlas.res"] = new[] { "tex.res", "common.res" },
        ["common.res"] = new[] { "font.res" },
        ["font.res"] = Array.Empty<string>(),
        ["loop-a.res"] = new[] { "loop-b.res" },
        ["loop-b.res"] = new[] { "loop-a.res", "font.res" },
    });

    /// <summary>
    /// Dependencies come depth first, without the bundle asked for: ui.res goes to common.res,
    /// which puts font.res first, then to atlas.res, which adds tex.res and skips common.res as
    /// already listed. An unknown name gives an empty list, and a loop ends where it meets the
    /// starting bundle again.
    /// </summary>
    [Theory]
    [InlineData("ui.res", "font.res,common.res,tex.res,atlas.res")]
    [InlineData("atlas.res", "tex.res,font.res,common.res")]
    [InlineData("font.res", "")]
    [InlineData("unknown.res", "")]
    [InlineData("loop-a.res", "font.res,loop-b.res")]
    public void All_dependencies_come_once_each_after_what_they_need(string bundle, string expected)
    {
        Assert.Equal(expected, string.Join(",", Graph().GetAllDependencies(bundle)));
    }

    [Fact]
    public void The_manifest_survives_a_bundle_round_trip()
    {
        using var host = new HeadlessHost();
        var b = Bundle.Open(new BundleWriter().AddManifest(Graph()).ToArray(), "res/resinfo.res");
        var m = b.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(Graph().GetAllBundles(), m.GetAllBundles());
        Assert.Equal(Graph().GetAllDependencies("ui.res"), m.GetAllDependencies("ui.res"));
        b.Unload(true);
    }

    /// <summary>
    /// Refused are a root that is no object, a value that is no array, an element that is no
    /// string, and a key given twice.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"a.res\":\"b.res\"}")]
    [InlineData("{\"a.res\":[3]}")]
    [InlineData("{\"a.res\":[],\"a.res\":[]}")]
    public void A_malformed_manifest_is_refused(string json)
    {
        Assert.ThrowsAny<Exception>(() => BundleManifest.FromBytes(System.Text.Encoding.UTF8.GetBytes(json)));
    }
}
