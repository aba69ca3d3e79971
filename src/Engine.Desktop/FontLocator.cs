using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Finds the fonts text is drawn in: the file asked for (option or CLIENT_FONT), else a Chinese-capable
/// font from fontconfig. A CJK font without Latin letters is chained with one that has them. Without
/// any CJK font, any font fontconfig offers is used and Chinese shows as boxes.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "CLIENT_FONT";

    /// <summary>Code points that tell a font's scripts apart: "中" and "A".</summary>
    public const int CjkProbe = 0x4E2D, LatinProbe = 'A';

    public const string InstallHint = "install fonts-droid-fallback (apt-get install fonts-droid-fallback) or pass --font FILE";

    /// <summary>The rasteriser to use, whether it draws CJK, and a line for the log.</summary>
    public static (IGlyphRasterizer? Rasterizer, bool Cjk, string Report) Find(string? requested)
    {
        requested = string.IsNullOrEmpty(requested) ? Environment.GetEnvironmentVariable(EnvironmentVariable) : requested;
        var fonts = new List<RaylibGlyphRasterizer>();
        if (!string.IsNullOrEmpty(requested) && RaylibGlyphRasterizer.Load(requested) is { } asked) fonts.Add(asked);
        var cjk = fonts.FirstOrDefault(f => f.HasGlyph(CjkProbe));
        var latin = fonts.FirstOrDefault(f => f.HasGlyph(LatinProbe));
        if (cjk == null || latin == null)
        {
            foreach (var path in Candidates())
            {
                if (requested != null && path == requested) continue;
                var r = RaylibGlyphRasterizer.Load(path);
                if (r == null) continue;
                bool c = r.HasGlyph(CjkProbe), l = r.HasGlyph(LatinProbe);
                if (c && l && cjk == null) { cjk = latin = r; break; }
                if (c) cjk ??= r;
                if (l) latin ??= r;
                if (cjk != null && latin != null) break;
            }
        }
        if (cjk == null)
        {
            return latin != null
                ? (latin, false, $"no CJK font found ({InstallHint}): Chinese text shows as boxes; drawing with {latin.Name}")
                : (null, false, $"no font found ({InstallHint}): text is not drawn");
        }
        IGlyphRasterizer chosen = latin == null || latin == cjk ? cjk : new GlyphRasterizerChain(cjk, latin);
        return (chosen, true, $"font {chosen.Name}");
    }

    /// <summary>Font files fontconfig offers, Chinese-capable ones first.</summary>
    static IEnumerable<string> Candidates()
    {
        var seen = new HashSet<string>();
        foreach (var p in FontConfig("fc-match", "-f", "%{file}", ":lang=zh").Concat(FontConfig("fc-list", ":lang=zh", "file"))
                     .Concat(FontConfig("fc-match", "-f", "%{file}")))
        {
            var path = p.Trim().TrimEnd(':').Trim();
            if (path.Length > 0 && File.Exists(path) && seen.Add(path)) yield return path;
        }
    }

    /// <summary>Lines printed by a fontconfig tool; none when it is not installed.</summary>
    static string[] FontConfig(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return Array.Empty<string>();
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (System.ComponentModel.Win32Exception) { return Array.Empty<string>(); }
    }
}
