
namespace Client;

/// <summary>One line of the on-screen log: the message and its stack trace.</summary>
public sealed class LogData
{
    public string output = "";
    public string stack = "";
    /// <summary>White, size 22, wrapped at the window's width; made on first draw.</summary>
    public GuiStyle? fontStyle;

    static readonly GuiStyle stackStyle = new() { TextColor = new Color(0.8f, 0.8f, 0.85f), FontSize = 16, WordWrap = true };

    public static LogData Init(string o, string s) => new() { output = o, stack = s };

    /// <summary>Draws the message, and below it the stack trace when showstack.</summary>
    public void Show(bool showstack)
    {
        fontStyle ??= new GuiStyle { TextColor = Color.White, FontSize = 22, WordWrap = true };
        Gui.Label(output, fontStyle);
        if (showstack && stack.Length > 0) Gui.Label(stack, stackStyle);
    }
}
