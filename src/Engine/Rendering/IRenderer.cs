namespace Engine.Rendering;

/// <summary>
/// What every component that draws exposes in the same way (sprites, particles, UI widgets, and
/// whatever else draws later): its sorting layer and order, its material, and whether pointer hits
/// can land on it. <c>GetComponentsInChildren&lt;IRenderer&gt;(includeInactive: true)</c> finds them all
/// below an object, so draw orders, greying and hit switches can be set over whole subtrees.
/// </summary>
public interface IRenderer
{
    int SortingLayer { get; set; }
    int SortingOrder { get; set; }
    /// <summary>How it draws (grey, dark, outline, additive, a tint, a cut-off, a clip); none draws plainly.</summary>
    Material? Material { get; set; }
    bool RaycastTarget { get; set; }
}
