namespace Engine.Desktop;

/// <summary>The font <see cref="DesktopGraphics.Install"/> found for a loop: whether it draws Chinese, and the line that says which it is.</summary>
public sealed class DesktopFont : ILoopService<DesktopFont>
{
    public static DesktopFont Create(EngineLoop loop) => new();

    public static DesktopFont Of(EngineLoop loop) => loop.Get<DesktopFont>();

    /// <summary>False until a font with Chinese glyphs was installed.</summary>
    public bool HasCjk { get; internal set; }

    /// <summary>Which font is used, or what is missing.</summary>
    public string Report { get; internal set; } = "";
}
