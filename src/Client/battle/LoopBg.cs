namespace Client;

/// <summary>
/// A looping background scroller (any number per scene): its wrap bounds come from the scene, and
/// every layer moves at the component's own speed squared.
/// </summary>
public sealed class LoopBg : ScrollBgBase
{
    protected override void OnCreate()
    {
        foreach (var layer in list)
        {
            layer.end_left = layer.begin_left;
            layer.end_right = layer.begin_right;
        }
    }

    protected override float DriftDistance(BatBgCom layer, float dt) => dt * win_speed * speed * speed;
    protected override float PushDistance(BatBgCom layer, float dt) => dt * speed * speed;
}
