using System.Numerics;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tweening;

public static partial class Tweens
{
    /// <summary>Moves a UI node's anchored position (its place relative to its anchors).</summary>
    public static Tween MoveAnchored(UINode node, Vector2 to, float duration) =>
        ToValue(node, AnchoredPositionProperty.Instance, new Vector4(to, 0f, 0f), duration);

    /// <summary>Fades a canvas group, and so everything below it, to the given alpha.</summary>
    public static Tween FadeGroup(UICanvasGroup group, float alpha, float duration) =>
        ToValue(group, GroupAlphaProperty.Instance, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Fades a widget (image, text) to the given alpha of its colour.</summary>
    public static Tween FadeWidget(UIWidget widget, float alpha, float duration) =>
        ToValue(widget, WidgetAlphaProperty.Instance, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Turns a widget's colour to another.</summary>
    public static Tween TintWidget(UIWidget widget, Color to, float duration) =>
        ToValue(widget, WidgetColorProperty.Instance, new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>Types content into a text widget one visible character at a time; tags are honoured.</summary>
    public static Tween RevealText(UIText text, string content, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return RevealText(content, duration, s => text.Text = s, text);
    }
}
