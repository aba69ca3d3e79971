using System.Runtime.CompilerServices;
using Engine.Desktop;

namespace Engine.Tests.Rendering;

/// <summary>
/// The game's own fonts (content/sample/fonts, which the build puts in the packaged data) through
/// the real rasteriser, as the window and the headless backend draw with them whatever the machine
/// has installed; and the small test fonts of tests/fonts (tests/fonts/make.py).
/// </summary>
static class FontFixture
{
    public static readonly string ShippedFolder = Path.Combine(RepoRoot(), "content", "sample", FontLocator.Folder);

    public static string TestFont(string name) => Path.Combine(RepoRoot(), "tests", "fonts", name);

    static readonly Lazy<IGlyphRasterizer> rasterizer = new(() =>
    {
        var (r, cjk, report) = FontLocator.Find(null, ShippedFolder);
        Assert.True(r != null && cjk, report);
        return r!;
    });

    public static IGlyphRasterizer Rasterizer => rasterizer.Value;

    static string RepoRoot([CallerFilePath] string file = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", ".."));
}
