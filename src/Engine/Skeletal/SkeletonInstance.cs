namespace Engine.Skeletal;

/// <summary>
/// What the world renderer and the UI graphic share: skeleton data with its initial skin, the skeleton
/// and animation state made from it, and the per-frame advance, pose and placing of the bones.
/// </summary>
public sealed class SkeletonInstance
{
    public SkeletonDataAsset? SkeletonDataAsset { get; set; }
    /// <summary>Skin set when the skeleton is made; "default" (or none) shows the default skin alone.</summary>
    public string? InitialSkinName { get; set; } = Skin.DefaultName;
    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }
    /// <summary>Playback speed, on top of the state's own and the engine's time scale.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>
    /// Makes the skeleton (setup pose, initial skin) and its animation state from the data; with
    /// <paramref name="overwrite"/> an existing pair is replaced, otherwise kept. Without data there is none.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (Skeleton != null && !overwrite) return;
        Skeleton = null;
        AnimationState = null;
        if (SkeletonDataAsset is not { } asset) return;
        var skeleton = new Skeleton(asset.Data);
        if (InitialSkinName is { } skin && (skin != Skin.DefaultName || asset.Data.FindSkin(skin) != null)) skeleton.SetSkin(skin);
        skeleton.SetSlotsToSetupPose();
        skeleton.UpdateWorldTransform();
        Skeleton = skeleton;
        AnimationState = new AnimationState(asset.StateData);
    }

    /// <summary>Advances the state by the delta (times <see cref="TimeScale"/>), poses and places the bones.</summary>
    public void Update(float delta)
    {
        if (Skeleton == null || AnimationState == null) return;
        AnimationState.Update(delta * TimeScale);
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }
}
