using Engine.Desktop;

namespace Engine.Tests.Rendering;

/// <summary>The system's CJK font through the real rasteriser, as the window uses it.</summary>
static class FontFixture
{
    static readonly Lazy<IGlyphRasterizer> rasterizer = new(() =>
    {
        var (r, cjk, report) = FontLocator.Find(null);
        Assert.True(r != null && cjk, $"{report} — the tests need a CJK font (./test.sh installs one)");
        return r!;
    });

    public static IGlyphRasterizer Rasterizer => rasterizer.Value;
}
