/*
 * Activation copies the duration and rate into running counters, each frame spends them, and when
 * the time is used up the component disables itself, deactivation putting the node back.
 */
using System.Numerics;

namespace Client;

/// <summary>Shakes its node (the battle camera) while enabled: random offsets a few times a second, then back to (0, 0, z).</summary>
public sealed class Shake : Component
{
    public float shakeLevel = 3;
    public float setShakeTime = 0.5f;
    public float shakeFps = 45;
    public float z = 5;
    public bool isshakeCamera;
    public float fps;
    public float shakeTime;
    public float frameTime;
    public float shakeDelta = 0.005f;
    public Node? root;
    public Vector3 pos;

    protected override void OnActivate()
    {
        isshakeCamera = true;
        fps = shakeFps;
        shakeTime = setShakeTime;
        // Already above 1/45 ≈ 0.022, so at the default rate the first frame moves the node.
        frameTime = 0.03f;
        shakeDelta = 0.005f;
        root = Node;
        pos.Z = z;
    }

    protected override void OnFrame()
    {
        if (!isshakeCamera || shakeTime <= 0) return;
        float dt = SceneObject.Loop.Time.DeltaTime;
        shakeTime -= dt;
        if (shakeTime <= 0)
        {
            Enabled = false;
            return;
        }
        frameTime += dt;
        if (1 / fps >= frameTime) return;
        // The excess is dropped: frames of 0.0167 s move the node every second frame, about 30
        // times a second.
        frameTime = 0;
        // With shakeLevel 3 the bracket runs from -1 to below 2, giving offsets from -0.005 to
        // 0.01.
        pos.X = shakeDelta * (shakeLevel * Random.Shared.NextSingle() - 1);
        pos.Y = shakeDelta * (shakeLevel * Random.Shared.NextSingle() - 1);
        root!.LocalPosition = pos;
    }

    protected override void OnDeactivate()
    {
        Node.LocalPosition = new Vector3(0, 0, z);
        isshakeCamera = false;
    }
}
