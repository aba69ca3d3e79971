using System.Diagnostics;
using System.Globalization;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Finds the fonts text is drawn in. The game ships its own (the font files of the packaged data's
/// "fonts" folder, chained, those with Chinese first), so it looks the same on every machine. A font
/// asked for (the executable's --font) comes first and the shipped ones draw only what it lacks. Only
/// when no shipped font can be read does fontconfig offer the system's: a regular upright face with
/// Chinese, chained with one with Latin letters when it has none.
/// </summary>
public static class FontLocator
{
    /// <summary>The packaged data's folder of the game's own fonts (the content's "fonts" folder, as it is).</summary>
    public const string Folder = "fonts";

    /// <summary>Code points that tell a font's scripts apart: "中" and "A".</summary>
    public const int CjkProbe = 0x4E2D, LatinProbe = 'A';

    /// <summary>What to do when the system offers no Chinese font (the game's own are missing).</summary>
    const string InstallHint = "install fonts-droid-fallback (apt-get install fonts-droid-fallback) or pass --font FILE";

    /// <summary>What to do when the game's own fonts have no Chinese.</summary>
    const string ShipHint = "add a font with Chinese to the content's fonts folder or pass --font FILE";

    /// <summary>The rasteriser to use, whether it draws CJK, and a line for the log.</summary>
    public static (IGlyphRasterizer? Rasterizer, bool Cjk, string Report) Find(string? requested, string shippedFolder)
    {
        var asked = string.IsNullOrEmpty(requested) ? null : RaylibGlyphRasterizer.Load(requested);
        var shipped = Shipped(shippedFolder);
        string source = "the game's", hint = ShipHint;
        if (shipped.Count == 0)
        {
            Log.Warning($"the game's fonts are missing (no font file can be read in {shippedFolder}): looking for the system's with fontconfig");
            shipped = SystemFonts();
            (source, hint) = ("the system's", InstallHint);
        }
        var fonts = asked == null ? shipped : [asked, .. shipped];
        if (fonts.Count == 0) return (null, false, $"no font found ({InstallHint}): text is not drawn");
        IGlyphRasterizer chosen = fonts.Count == 1 ? fonts[0] : new GlyphRasterizerChain([.. fonts]);
        var rest = string.Join(" + ", shipped.Select(f => f.Name));
        var which = asked == null ? $"{rest} ({source})"
            : shipped.Count == 0 ? $"{asked.Name} (asked for)"
            : $"{asked.Name} (asked for), what it lacks from {rest} ({source})";
        if (!chosen.HasGlyph(CjkProbe)) return (chosen, false, $"no CJK font found ({hint}): Chinese text shows as boxes; drawing with {which}");
        return (chosen, true, "font " + which);
    }

    /// <summary>The font files of the shipped folder that can be read, in name order with those that have Chinese first.</summary>
    static List<RaylibGlyphRasterizer> Shipped(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder)
            .Where(p => Path.GetExtension(p).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc")
            .Order(StringComparer.Ordinal)
            .Select(p => RaylibGlyphRasterizer.Load(p))
            .OfType<RaylibGlyphRasterizer>()
            .OrderBy(f => f.HasGlyph(CjkProbe) ? 0 : 1)
            .ToList();
    }

    /// <summary>
    /// The system's fonts for Chinese and Latin, from fontconfig's ranking for Chinese: the first
    /// regular face that has both, else the first with Chinese followed by the first with Latin letters.
    /// </summary>
    static List<RaylibGlyphRasterizer> SystemFonts()
    {
        RaylibGlyphRasterizer? cjk = null, latin = null;
        foreach (var (path, face) in RegularFaces())
        {
            var r = RaylibGlyphRasterizer.Load(path, face);
            if (r == null) continue;
            bool c = r.HasGlyph(CjkProbe), l = r.HasGlyph(LatinProbe);
            if (c && l && cjk == null) return [r];
            if (c) cjk ??= r;
            if (l) latin ??= r;
            if (cjk != null && latin != null) break;
        }
        return new[] { cjk, latin }.OfType<RaylibGlyphRasterizer>().ToList();
    }

    /// <summary>Weights fontconfig calls book, regular and medium: the text weight, neither light nor bold.</summary>
    const int LightestRegular = 75, HeaviestRegular = 100;

    /// <summary>
    /// Every regular upright face fontconfig knows, best for Chinese first: file and face index (a
    /// collection holds several, often bold and regular side by side). Named instances of variable
    /// fonts, which the rasteriser cannot set, are left out.
    /// </summary>
    static IEnumerable<(string Path, int Face)> RegularFaces()
    {
        var seen = new HashSet<(string, int)>();
        foreach (var line in FontConfig("fc-match", "-a", "-f", "%{file}\t%{index}\t%{weight}\t%{slant}\n", ":lang=zh-cn:weight=regular:slant=roman"))
        {
            var f = line.Split('\t');
            if (f.Length != 4 || !File.Exists(f[0])) continue;
            if (!int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int face) || face > ushort.MaxValue) continue;
            if (!int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out int weight) || weight is < LightestRegular or > HeaviestRegular) continue;
            if (f[3] != "0") continue;
            if (seen.Add((f[0], face))) yield return (f[0], face);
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
