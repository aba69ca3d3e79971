using System.Numerics;

namespace Client;

/// <summary>
/// Shakes the camera node it sits on: switched on, it jumps to a fresh small random offset
/// <see cref="shakeFps"/> times a second for <see cref="setShakeTime"/> seconds, then switches itself
/// off and puts the node back at (0, 0, <see cref="z"/>). Switching it off and on restarts the shake.
/// </summary>
public sealed class Shake : Component
{
    /// <summary>Amplitude factor.</summary>
    public float shakeLevel = 3f;
    /// <summary>Seconds the next shake lasts.</summary>
    public float setShakeTime = 0.5f;
    /// <summary>Offset changes per second of the next shake.</summary>
    public float shakeFps = 45f;
    /// <summary>Depth of the camera node, kept during and after a shake.</summary>
    public float z = 5f;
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
        if (1f / fps >= frameTime) return;
        frameTime = 0;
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
