using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Client.Desktop;

/// <summary>A line of text at a screen position, drawn in the default font; laid out again only when its text, font or size change.</summary>
public sealed class ScreenLabel : Component, IDrawable
{
    readonly LaidOutText layout = new();

    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 16;
    public Color Color { get; set; } = Color.White;
    /// <summary>Top-left of the first line box, in screen pixels.</summary>
    public Vector2 Position { get; set; }
    /// <summary>When set, the text is centred on this x instead of starting at <see cref="Position"/>.</summary>
    public bool CenterX { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Where the text starts on a screen of the given width.</summary>
    public Vector2 Origin(Font font, float screenWidth)
    {
        if (!CenterX) return Position;
        layout.Update(font, Text, FontSize);
        return new Vector2(MathF.Round((screenWidth - layout.Size.X) / 2), Position.Y);
    }

    public void Draw(DrawList list)
    {
        var key = new SortKey(0, SortingOrder, list.NextSequence());
        var font = Graphics.DefaultFont;
        if (font == null || Text.Length == 0) return;
        layout.Update(font, Text, FontSize);
        layout.Draw(list, Origin(font, list.ScreenWidth), Color, key);
    }
}
