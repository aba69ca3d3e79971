namespace Engine.ImmediateGui;

/// <summary>How a label's text looks.</summary>
public sealed class GuiStyle
{
    public Color TextColor { get; set; } = Color.White;
    public int FontSize { get; set; } = 14;
    /// <summary>Break a label's text into lines at the width of its group instead of cutting it there.</summary>
    public bool WordWrap { get; set; }
}
