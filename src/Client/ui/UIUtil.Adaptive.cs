
namespace Client;

public static partial class UIUtil
{
    /// <summary>How much larger a layout made for a width looks on this screen: 1280 / width × screen height / screen width.</summary>
    public static float AdaptiveRatio(float width)
    {
        var device = EngineLoop.Current.Device;
        return 1280f / width * device.ScreenHeight / device.ScreenWidth;
    }
}
