using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Skeletal;

/// <summary>
/// A skeleton animated and drawn in the world at its node: each frame its animation state advances by
/// the scaled frame time (times <see cref="TimeScale"/>), poses the skeleton and places the bones; the
/// draw pass then adds its triangles through the main camera with its sorting layer, order and material.
/// Skeleton units are pixels, <see cref="Scale"/> world units each (a hundredth by default, as sprites);
/// a negative x scale on the node mirrors it.
/// </summary>
public sealed class SkeletonRenderer : Component, IDrawable, IRenderer
{
    readonly SkeletonMeshBuilder builder = new();

    /// <summary>The data, skeleton and animation state this renderer plays.</summary>
    public SkeletonInstance Instance { get; } = new();
    public SkeletonDataAsset? SkeletonDataAsset { get => Instance.SkeletonDataAsset; set => Instance.SkeletonDataAsset = value; }
    public Skeleton? Skeleton => Instance.Skeleton;
    public AnimationState? AnimationState => Instance.AnimationState;
    /// <summary>Playback speed of the animation state, on top of its own and the engine's time scale.</summary>
    public float TimeScale { get => Instance.TimeScale; set => Instance.TimeScale = value; }
    public string? InitialSkinName { get => Instance.InitialSkinName; set => Instance.InitialSkinName = value; }
    public float Scale { get; set; } = 0.01f;
    public Color Color { get; set; } = Color.White;
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public Material? Material { get; set; }
    /// <summary>Kept for pointer hits on world objects; nothing in the world receives them yet.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Sets <see cref="SortingLayer"/> by the layer's name.</summary>
    public string SortingLayerName { set => SortingLayer = SortingLayers.ValueOf(value); }

    /// <summary>Meshes the last draw added (one per run of slots sharing texture and blend).</summary>
    public int LastMeshCount => builder.MeshCount;

    /// <summary>Makes the skeleton and animation state from the data (see <see cref="SkeletonInstance.Initialize"/>).</summary>
    public void Initialize(bool overwrite) => Instance.Initialize(overwrite);

    protected override void OnFrame() => Instance.Update(SceneObject.Loop.Time.DeltaTime);

    /// <summary>A point of skeleton space (pixels) in the world.</summary>
    public Vector3 SkeletonToWorld(float x, float y) => Vector3.Transform(new Vector3(x * Scale, y * Scale, 0), Node.WorldMatrix);

    public void Draw(DrawList list)
    {
        int seq = list.NextSequence();
        var cam = list.Camera;
        if (Skeleton == null || cam == null) return;
        var projection = new CameraProjection(cam);
        var style = new SkeletonMeshBuilder.Style { Key = new SortKey(SortingLayer, SortingOrder, seq), Tint = Color, Material = Material };
        Material?.ClipTo(projection, ref style.Clip, ref style.HasClip);
        var toWorld = Matrix4x4.CreateScale(Scale) * Node.WorldMatrix;
        builder.Build(list, Skeleton, toWorld, projection, style);
    }
}
