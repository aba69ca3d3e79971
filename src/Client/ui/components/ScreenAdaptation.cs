using System.Numerics;

namespace Client;

/// <summary>Scales a node made for a design width to this screen.</summary>
public class AdaptiveCom : Component
{
    public float MakeHeight = 1560;

    protected override void OnCreate() => Node.LocalScale *= UIUtil.AdaptiveRatio(MakeHeight);
}

/// <summary>Fits a canvas made for 1280 × 720 to the screen: it matches the height on wide screens, the width on tall ones.</summary>
public class FixScreenRatio : Component
{
    public static float windowRate = 1, screenRate = 1, width = 1280, height = 720;
    public float rateW = 1, rateH = 1;
    public ScreenScaler? canvasScaler;

    protected override void OnCreate()
    {
        var device = SceneObject.Loop.Device;
        screenRate = 1280f / 720f;
        rateW = device.ScreenWidth / 1280f;
        rateH = device.ScreenHeight / 720f;
        windowRate = Math.Min(rateW, rateH);
        canvasScaler ??= GetComponent<ScreenScaler>();
        if (canvasScaler != null) canvasScaler.Match = rateW > rateH ? 1 : 0;
    }
}

/// <summary>Scales nodes to the screen's shape: stretched to its aspect, or by how much wider it is than 16:9.</summary>
public class ScreenRatio : Component
{
    public bool IsExtend = true;
    public List<Node?> list = new();
    public static float width = 1280, height = 720;

    protected override void OnCreate()
    {
        var device = SceneObject.Loop.Device;
        float w = device.ScreenWidth, h = device.ScreenHeight;
        float a = h == 0 ? 0 : w / h / (1280f / 720f);
        foreach (var n in list)
        {
            if (n == null) continue;
            n.LocalScale = IsExtend ? new Vector3(h == 0 ? 0 : 720f * w / h, 720, 1) : new Vector3(a, a, 1);
        }
    }
}
