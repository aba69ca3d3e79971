namespace Client;

/// <summary>Plays skeletal animations on any animation state for the scripts, with their own log lines.</summary>
public static class SpineUtil
{
    public static bool BLog = true;
    public static string UtilName = "";

    /// <summary>Sets the animation on the track and returns its entry; none (and an error line) without a state or a name.</summary>
    public static TrackEntry? PlayAnimation(AnimationState? animation_state, string? animation_name, bool loop, int track_index = 0)
    {
        if (animation_state == null)
        {
            LogError("PlayAnimation animation state is null");
            return null;
        }
        if (string.IsNullOrEmpty(animation_name))
        {
            LogError("PlayAnimation animation name is null or empty");
            return null;
        }
        return animation_state.SetAnimation(track_index, animation_name, loop);
    }

    /// <summary>Mixes the track out to the empty animation over mix_duration seconds.</summary>
    public static TrackEntry? SetEmptyAnimation(AnimationState? animation_state, int track_index = 0, float mix_duration = 0.2f)
    {
        if (animation_state == null)
        {
            LogError("PlayAnimation animation state is null");
            return null;
        }
        return animation_state.SetEmptyAnimation(track_index, mix_duration);
    }

    public static void Log(string? log)
    {
        if (BLog) Util.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}：{1}", UtilName, log));
    }

    public static void LogError(string? log)
    {
        if (BLog) Util.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=#FF0000>Error {0}：</color>：{1}", UtilName, log));
    }
}
