namespace Client;

/// <summary>
/// The two places where the version check hands back to the launch sequence: the no-network dialog
/// with its retry, and the continuation once an answer has been handled. <see cref="ClientSetup"/> sets
/// them; until then each logs that nothing is waiting for it.
/// </summary>
public static class LaunchHooks
{
    /// <summary>Shows the no-network dialog; its retry sends the version request again.</summary>
    public static Action ShowNotNet = () => Util.LogError("version check failed and no no-network dialog is set up");

    /// <summary>Continues the launch after the version answer or a failure report was handled.</summary>
    public static Action CheckVersionEnd = () => Util.Log("version check handled; no launch sequence is set up");
}
