namespace Client;

/// <summary>
/// The battle scene's background scroller (at most one, reached through <see cref="Instance"/>):
/// each layer wraps 840 units beyond either half of its own width and moves at its own speed.
/// </summary>
public sealed class BatBg : ScrollBgBase
{
    public static BatBg? Instance { get; private set; }

    protected override void OnCreate()
    {
        foreach (var layer in list)
        {
            float w = (layer.target as UINode)?.Width ?? 0f;
            layer.begin_left = layer.end_left = -w / 2 - 840;
            layer.end_right = layer.begin_right = w / 2 + 840;
        }
    }

    protected override void OnActivate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override float DriftDistance(BatBgCom layer, float dt) => layer.speed * dt * win_speed * speed;
    protected override float PushDistance(BatBgCom layer, float dt) => layer.speed * dt * speed;
}
