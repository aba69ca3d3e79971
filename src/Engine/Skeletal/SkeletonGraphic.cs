using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Skeletal;

/// <summary>
/// A skeleton animated and drawn inside a canvas, in hierarchy order with the other widgets, clipped
/// and faded by the groups and clip rectangles above it. Its origin is the node's pivot; skeleton
/// pixels are <see cref="Scale"/> UI units each. Pointer hits land on its rectangle like any graphic.
/// </summary>
public sealed class SkeletonGraphic : UIWidget
{
    readonly SkeletonMeshBuilder builder = new();

    /// <summary>The data, skeleton and animation state this graphic plays.</summary>
    public SkeletonInstance Instance { get; } = new();
    public SkeletonDataAsset? SkeletonDataAsset { get => Instance.SkeletonDataAsset; set => Instance.SkeletonDataAsset = value; }
    public string? InitialSkinName { get => Instance.InitialSkinName; set => Instance.InitialSkinName = value; }
    public Skeleton? Skeleton => Instance.Skeleton;
    public AnimationState? AnimationState => Instance.AnimationState;
    public float TimeScale { get => Instance.TimeScale; set => Instance.TimeScale = value; }
    public float Scale { get; set; } = 1;

    /// <summary>Makes the skeleton and animation state from the data (see <see cref="SkeletonInstance.Initialize"/>).</summary>
    public void Initialize(bool overwrite) => Instance.Initialize(overwrite);

    protected override void OnFrame() => Instance.Update(SceneObject.Loop.Time.DeltaTime);

    // everything it draws is triangles
    protected override void Populate(UIMesh mesh) { }

    internal override void PaintTriangles<T>(DrawList list, in T projection, SortKey key, Rect clip, bool hasClip, Color tint)
    {
        if (Skeleton == null) return;
        var style = new SkeletonMeshBuilder.Style { Key = key, Tint = tint * Color, Material = Material, Clip = clip, HasClip = hasClip };
        builder.Build(list, Skeleton, Matrix4x4.CreateScale(Scale) * Node.WorldMatrix, projection, style);
    }
}
