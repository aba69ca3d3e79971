namespace Engine.Rendering;

/// <summary>
/// A component that draws. Each frame the render system calls <see cref="Draw"/> on every active
/// drawable in hierarchy order; the drawable takes its sequence from <see cref="DrawList.NextSequence"/>
/// and adds its quads with its own layer and order. A screen-space canvas is one drawable that adds
/// the quads of all its widgets, taking one sequence per widget.
/// </summary>
public interface IDrawable
{
    void Draw(DrawList list);
}
