namespace Engine.Platform;

/// <summary>
/// The loop's clipboard: text put there is kept here and handed to the system's clipboard when the
/// window gives one (<see cref="System"/>); headless it stays in the loop.
/// </summary>
public sealed class Clipboard : ILoopService<Clipboard>
{
    Clipboard() { }

    static Clipboard ILoopService<Clipboard>.Create(EngineLoop loop) => new();

    public static Clipboard Of(EngineLoop loop) => loop.Get<Clipboard>();

    /// <summary>What puts text on the system's clipboard, set by the window; none headless.</summary>
    public Action<string>? System { get; set; }

    /// <summary>The text last put on the clipboard.</summary>
    public string Text { get; private set; } = "";

    public void SetText(string text)
    {
        Text = text;
        System?.Invoke(text);
    }
}
