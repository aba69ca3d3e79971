namespace Engine.ImmediateGui;

/// <summary>A fixed width or height for an automatically laid out control.</summary>
public sealed class GuiOption
{
    enum Kind { Width, Height }
    readonly Kind kind;
    readonly float value;

    GuiOption(Kind kind, float value) { this.kind = kind; this.value = value; }

    public static GuiOption Width(float w) => new(Kind.Width, w);
    public static GuiOption Height(float h) => new(Kind.Height, h);

    /// <summary>The size asked for by the options, or the natural size where none was given.</summary>
    internal static System.Numerics.Vector2 Apply(GuiOption[]? options, System.Numerics.Vector2 natural)
    {
        if (options == null) return natural;
        foreach (var o in options)
        {
            if (o.kind == Kind.Width) natural.X = o.value;
            else natural.Y = o.value;
        }
        return natural;
    }

    internal static bool Has(GuiOption[]? options, bool width)
    {
        if (options == null) return false;
        foreach (var o in options) if ((o.kind == Kind.Width) == width) return true;
        return false;
    }
}
