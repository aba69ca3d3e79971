
namespace Client;

/// <summary>
/// The idle-touch watchdog: once armed by <see cref="Init"/>, it tells the scripts (event code 4) when
/// nothing was touched or pressed for <see cref="un_click_time_limit"/> seconds, once, and disarms.
/// </summary>
public class TouchEven : Component
{
    public static bool valid;
    public static float last_time;
    public static float un_click_time_limit = 5;

    public static void Init()
    {
        valid = true;
        last_time = TimeUtil.ftime;
    }

    protected override void OnFrame()
    {
        if (!valid) return;
        float now = TimeUtil.ftime;
        if (SceneObject.Loop.Input.AnyKey) last_time = now;
        if (now - last_time <= un_click_time_limit) return;
        valid = false;
        GameLua.Brocast(BROCASTTOLUA.UNCLICKLIMIT, 0);
    }
}
