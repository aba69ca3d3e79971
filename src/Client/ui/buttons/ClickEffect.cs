using System.Numerics;

namespace Client;

/// <summary>
/// A burst where the player touches: each frame in which the primary pointer goes down, <see cref="effect"/>
/// moves to the pointer's point on the parent canvas and the first particle system below plays from the
/// start. At creation the effect takes the canvas's sorting layer and the order <see cref="orderInLayer"/>,
/// so it draws over (or under) that canvas's UI.
/// </summary>
public class ClickEffect : Component
{
    public Node? effect;
    public int orderInLayer;
    public ParticleEmitter? _particle;
    /// <summary>The camera the parent canvas is seen through; none for a canvas over the screen.</summary>
    public Camera2D? _camera;
    UICanvas? canvas;

    protected override void OnCreate()
    {
        for (Node? n = Node; n != null && canvas == null; n = n.Parent) canvas = n.Owner.GetComponent<UICanvas>();
        _camera = canvas?.WorldCamera;
        _particle = SceneObject.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        if (effect == null || canvas == null) return;
        UIUtil.SetRenderLayer(effect, canvas.SortingLayerName, true);
        UIUtil.SetRenderOrder(effect, orderInLayer, true);
    }

    protected override void OnFrame()
    {
        if (effect == null) return;
        var loop = SceneObject.Loop;
        foreach (var e in loop.Input.ButtonEvents)
        {
            if (e.Button != 0 || !e.Down) continue;
            var screen = new Vector2(e.Position.X, loop.Device.ScreenHeight - e.Position.Y); // y up
            effect.Position = canvas?.ScreenToWorld(screen) ?? new Vector3(screen, 0);
            _particle?.Restart();
            return;
        }
    }
}
