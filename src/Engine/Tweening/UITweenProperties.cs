/*
 * Adapters that let one tween body animate UI values: each packs its value into a Vector4, read
 * once as the start when the delay has passed, then written back at every step. They hold no
 * state, so one shared instance serves all tweens, and the casts rely on the matching Tweens
 * method having set the target.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

internal sealed class AnchoredPositionProperty : TweenProperty
{
    public static readonly AnchoredPositionProperty Instance = new();
    public override Vector4 Read(TweenState s) => new(((UINode)s.Target!).AnchoredPosition, 0f, 0f);
    public override void Write(TweenState s, Vector4 v) => ((UINode)s.Target!).AnchoredPosition = new Vector2(v.X, v.Y);
}

internal sealed class GroupAlphaProperty : TweenProperty
{
    public static readonly GroupAlphaProperty Instance = new();
    public override Vector4 Read(TweenState s) => new(((UICanvasGroup)s.Target!).Alpha, 0f, 0f, 0f);
    /// <summary>
    /// Fading from 1 to 0, an eased progress of 0.25 writes 0.75.
    /// </summary>
    public override void Write(TweenState s, Vector4 v) => ((UICanvasGroup)s.Target!).Alpha = v.X;
}

/// <summary>The alpha of a widget's colour alone, so a fade leaves its red, green and blue to others.</summary>
internal sealed class WidgetAlphaProperty : TweenProperty
{
    public static readonly WidgetAlphaProperty Instance = new();
    public override Vector4 Read(TweenState s) => new(((UIWidget)s.Target!).Color.A, 0f, 0f, 0f);
    public override void Write(TweenState s, Vector4 v)
    {
        var w = (UIWidget)s.Target!;
        w.Color = w.Color.WithAlpha(v.X);
    }
}

internal sealed class WidgetColorProperty : TweenProperty
{
    public static readonly WidgetColorProperty Instance = new();
    public override Vector4 Read(TweenState s) { var c = ((UIWidget)s.Target!).Color; return new(c.R, c.G, c.B, c.A); }
    /// <summary>
    /// Alpha is written too, so with a fade on the same widget the later write each frame wins.
    /// </summary>
    public override void Write(TweenState s, Vector4 v) => ((UIWidget)s.Target!).Color = new Color(v.X, v.Y, v.Z, v.W);
}
