
namespace Client;

/// <summary>One line of the on-screen log: the message and its stack trace.</summary>
public sealed class LogData
{
    public string output = "";
    public string stack = "";
    /// <summary>White, size 22; made on first draw.</summary>
    public GuiStyle? fontStyle;

    public static LogData Init(string o, string s) => new() { output = o, stack = s };

    /// <summary>Draws the message, and below it the stack trace when showstack.</summary>
    public void Show(bool showstack)
    {
        fontStyle ??= new GuiStyle { TextColor = Color.White, FontSize = 22 };
        Gui.Label(output, fontStyle);
        if (showstack) Gui.Label(stack);
    }
}
