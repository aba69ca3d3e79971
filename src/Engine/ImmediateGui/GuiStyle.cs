namespace Engine.ImmediateGui;

/// <summary>How a label's text looks.</summary>
public sealed class GuiStyle
{
    public Color TextColor { get; set; } = Color.White;
    public int FontSize { get; set; } = 14;
}
