/*
 * Checks that ClientState.Reset undoes changes to the client's process-wide state. Each Change
 * pairs an action that alters something with an assertion of its value as built, and one theory
 * runs them all between two resets. A separate test covers singletons and the script environment,
 * where it compares instances from before the reset with those handed out after it. State added to
 * the client can be covered with another entry in Changes.
 */
using Client.Tests.common;

namespace Client.Tests.boot;

/// <summary>The one reset puts the client back as built, whatever a test changed.</summary>
public class ClientStateTests
{
    /// <summary>A change a test or a launch makes, and what the client as built shows instead.</summary>
    public sealed record Change(string Name, Action Make, Action AsBuilt)
    {
        /// <summary>
        /// The test runner shows this text for the case, so a failure names the change and not the
        /// two delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Change> Changes => new()
    {
        new Change("startup flags", () => (GameConst.UseLog, GameConst.IsAudit, GameConst.IsUseBundle) = (true, true, true),
            () => Assert.Equal((false, false, false), (GameConst.UseLog, GameConst.IsAudit, GameConst.IsUseBundle))),
        new Change("constants", () => (GameConst.GameStyle, GameConst.RES_ROOT, GameConst.BYTES_SIZE) = (9, "elsewhere/", 1024),
            () => Assert.Equal((1, "res/", 1000u), (GameConst.GameStyle, GameConst.RES_ROOT, GameConst.BYTES_SIZE))),
        new Change("build settings the configuration replaces", () => GameConst.GameSecretKey = "replaced",
            () => Assert.Equal(BuildSettings.GameSecretKey, GameConst.GameSecretKey)),
        new Change("a launch hook", () => LaunchHooks.ShowNotNet = () => { },
            () =>
            {
                // The capture has to be open before the hook is called, because the built-in hook
                // shows itself only by the error it logs.
                using var log = new LogCapture();
                LaunchHooks.ShowNotNet();
                Assert.True(log.Has("version check failed and no no-network dialog is set up", LogLevel.Error));
            }),
        new Change("the clock", () => TimeUtil.Clock = new FakeTimeProvider(),
            () => Assert.Same(TimeProvider.System, TimeUtil.Clock)),
        new Change("the language", () => (LanguageUtil.cur_language, LanguageUtil.is_init) = ("en", true),
            () => Assert.Equal(("cn", false), (LanguageUtil.cur_language, LanguageUtil.is_init))),
        new Change("login values, a table filled in place", () => { ServiceStatic.SetValue("k", "v"); ServiceStatic.uid = 7; },
            () => Assert.Equal(("", 0), (ServiceStatic.GetValue("k"), ServiceStatic.uid))),
        new Change("the file map, a table replaced", () => FileUtils._fileMap = new() { ["res/a.res"] = "m/0a.res" },
            () => Assert.Empty(FileUtils._fileMap)),
        new Change("a cache table of a generic type", () => LoadUtilT<TextAsset>.dict["t"] = new TextAsset("t", "x"u8.ToArray()),
            () => Assert.Empty(LoadUtilT<TextAsset>.dict)),
        new Change("log settings", () => (Log.Filter, Log.ToConsole, Log.StackTraceLevel) = (LogLevel.Error, false, LogLevel.Info),
            () => Assert.Equal((LogLevel.Info, true, LogLevel.Error), (Log.Filter, Log.ToConsole, Log.StackTraceLevel))),
    };

    sealed class FakeTimeProvider : TimeProvider;

    [Theory]
    [MemberData(nameof(Changes))]
    public void Reset_puts_back_what_was_changed(Change change)
    {
        // Clears what an earlier test may have left, so that the second reset has just this one
        // change to undo.
        ClientState.Reset();
        change.Make();
        ClientState.Reset();
        change.AsBuilt();
    }

    /// <summary>
    /// One type for each way of holding a singleton: a plain class through Single, a Singleton and
    /// a SingleMono.
    /// </summary>
    sealed class Service;
    sealed class ServiceComponent : Singleton<ServiceComponent>;
    sealed class SceneService : SingleMono<SceneService>;

    [Fact]
    public void Reset_forgets_every_singleton_and_closes_the_script_environment()
    {
        // Declared first and so disposed last, after the host and the second environment are
        // closed.
        using var state = ClientState.Fresh();
        using var host = new HeadlessHost();
        // The old instances stay referenced here, so the NotSame checks compare real objects;
        // asking for Instance after the reset creates new ones.
        var plain = Single<Service>.Instance;
        var component = ServiceComponent.Instance;
        var scene = SceneService.Instance;
        var env = new LuaEnv(_ => null);

        ClientState.Reset();

        Assert.NotSame(plain, Single<Service>.Instance);
        Assert.NotSame(component, ServiceComponent.Instance);
        Assert.NotSame(scene, SceneService.Instance);
        Assert.True(env.IsClosed);
        Assert.Null(LuaEnv.Current);
        // generations keep rising across resets, so a callback of the closed environment never passes for the next one's
        using var next = new LuaEnv(_ => null);
        // Comparing generations works only if numbers are not reused; restarting the count at a
        // reset would let an old callback match the new environment.
        Assert.True(next.Generation > env.Generation);
    }
}
