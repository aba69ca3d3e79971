using Engine.Logging;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>Sets a loop's drawing services to the Raylib CPU implementations, window or not.</summary>
public static class DesktopGraphics
{
    /// <summary>Whether the current loop's default font draws Chinese; false until <see cref="Install"/> found one.</summary>
    public static bool HasCjkFont => EngineLoop.CurrentOrNull?.Find<DesktopFont>()?.HasCjk ?? false;

    /// <summary>The line that tells which font the current loop uses, or what is missing.</summary>
    public static string FontReport => EngineLoop.CurrentOrNull?.Find<DesktopFont>()?.Report ?? "";

    /// <summary>
    /// Finds the font (a requested file first, then the game's own from the loop's packaged data) and
    /// installs the rasteriser and the image codec.
    /// </summary>
    public static void Install(EngineLoop loop, string? requestedFont = null) =>
        Install(loop, FontLocator.Find(requestedFont, ShippedFonts(loop.Device.PackagedDataDir)));

    /// <summary>
    /// Finds the font on the thread pool: reading and checking the font files then runs beside other
    /// start-up work (the window opening) until the result is installed.
    /// </summary>
    public static Task<(IGlyphRasterizer? Rasterizer, bool Cjk, string Report)> FindFontAsync(string? requestedFont, string packagedDataDir) =>
        Task.Run(() => FontLocator.Find(requestedFont, ShippedFonts(packagedDataDir)));

    /// <summary>The folder of the game's own fonts in a packaged data directory.</summary>
    public static string ShippedFonts(string packagedDataDir) => Path.Combine(packagedDataDir, FontLocator.Folder);

    /// <summary>Installs a font found by <see cref="FindFontAsync"/>, with the image codec.</summary>
    public static void Install(EngineLoop loop, (IGlyphRasterizer? Rasterizer, bool Cjk, string Report) font)
    {
        RaylibLog.Route();
        var graphics = GraphicsContext.Of(loop);
        graphics.Images ??= new RaylibImageCodec();
        var (rasterizer, cjk, report) = font;
        graphics.Rasterizer = rasterizer;
        var found = DesktopFont.Of(loop);
        (found.HasCjk, found.Report) = (cjk, report);
        if (cjk) Log.Info(report); else Log.Warning(report);
    }
}
