namespace Client;

/// <summary>
/// Wires the client into a loop, in this one place and nowhere as a side effect: templates and
/// scripts find the client's components by name, templates load the assets they name through the
/// bundle manager, atlases asked for by tag come from their bundles, and the version check hands
/// back to the launch sequence. The desktop start calls it for its loop; test fixtures for theirs.
/// </summary>
public static class ClientSetup
{
    public static void Install(EngineLoop loop)
    {
        ComponentTypes.AddAssembly(typeof(ClientSetup).Assembly);
        GameConst.RES_CODE = loop.Device.PackagedDataDir + "/res_code.res";
        TemplateAssets.Of(loop).Resolver = new BundleAssetResolver();
        SpriteAtlasRequester.s_isAtlasRequstedRegistered = false; // the flag tells about this loop
        SpriteAtlasRequester.RegisterRequestAtlasCallback(loop);
        LaunchHooks.ShowNotNet = NotNet.Show;
        LaunchHooks.CheckVersionEnd = () => GameLogic.Instance.CheckVersionEnd();
    }
}
