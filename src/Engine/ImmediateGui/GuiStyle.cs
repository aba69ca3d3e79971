namespace Engine.ImmediateGui;

/// <summary>How a label's text looks.</summary>
public sealed class GuiStyle
{
    public Color TextColor = Color.White;
    public int FontSize = 14;
}
