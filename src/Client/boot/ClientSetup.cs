namespace Client;

/// <summary>
/// Wires the client into a loop, in this one place and nowhere as a side effect: templates and
/// scripts find the client's components by name, templates load the assets they name through the
/// bundle manager, atlases asked for by tag come from their bundles, the version check hands back
/// to the launch sequence, the server list points at the run's game server when one is given, and
/// the SDK bridges talk to the run's platform host (none: they send nothing and say so).
/// The desktop start calls it for its loop; test fixtures for theirs.
/// </summary>
public static class ClientSetup
{
    public static void Install(EngineLoop loop, string? serverUrl = null, IPlatformHost? platform = null)
    {
        PlatformHost.Current = platform;
        GameConfigLoader.RunServerUrl = serverUrl;
        ComponentTypes.AddAssembly(typeof(ClientSetup).Assembly);
        GameConst.RES_CODE = loop.Device.PackagedDataDir + "/res_code.res";
        TemplateAssets.Of(loop).Resolver = new BundleAssetResolver();
        SpriteAtlasRequester.s_isAtlasRequstedRegistered = false; // the flag tells about this loop
        SpriteAtlasRequester.RegisterRequestAtlasCallback(loop);
        LaunchHooks.ShowNotNet = NotNet.Show;
        LaunchHooks.CheckVersionEnd = () => GameLogic.Instance.CheckVersionEnd();
    }
}
