using System.Runtime.CompilerServices;
using Client.Desktop;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The game's own fonts as the build packaged them beside the executable, and the small test fonts of tests/fonts.</summary>
static class TestFonts
{
    public static string Shipped => DesktopGraphics.ShippedFonts(DesktopApp.PackagedDataDir);

    /// <summary>A font of tests/fonts (made by tests/fonts/make.py): blocks-latin.ttf has Latin letters and no Chinese.</summary>
    public static string File(string name) => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Here())!, "..", "fonts", name));

    static string Here([CallerFilePath] string file = "") => file;
}
