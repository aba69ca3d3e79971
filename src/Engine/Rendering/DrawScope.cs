namespace Engine.Rendering;

/// <summary>
/// What an owner imposes on everything drawn while it is in force (see <see cref="DrawList.Scope"/>):
/// the owner's sorting layer and order in place of each item's own, its clip intersected with each
/// item's, and its alpha multiplied into each item's colours. A panel that shows world objects draws
/// them under one, so they sort at the panel's place, stay inside it and fade with it.
/// </summary>
public readonly record struct DrawScope(int Layer, int Order, Rect Clip, float Alpha)
{
    /// <summary>An item's key under the scope: the scope's layer and order, the item's place in the walk.</summary>
    public SortKey Key(SortKey own) => new(Layer, Order, own.Sequence);

    /// <summary>An item's clip under the scope: the overlap of its own (if any) and the scope's.</summary>
    public Rect ClipOf(Rect own, bool hasOwn) => hasOwn ? own.Intersect(Clip) : Clip;
}
