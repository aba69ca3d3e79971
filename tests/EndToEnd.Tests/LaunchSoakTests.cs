using Client;
using KeraLua;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// 100 restarts in a row through the sample's Restart button against the local server: each reaches
/// the tables broadcast again, no native code calls into a closed script environment, and memory stays
/// flat. The figures go to the test output.
/// </summary>
public sealed class LaunchSoakTests(DevServerFixture fixture, ITestOutputHelper output) : IClassFixture<DevServerFixture>
{
    const int Restarts = 100, Settled = 10;

    [Fact]
    public void A_hundred_restarts_each_reach_the_tables_broadcast_with_memory_flat()
    {
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" };
        using var world = new LaunchWorld(fixture.Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);

        long managedSettled = 0, luaSettled = 0, managed = 0, lua = 0;
        for (int restart = 1; restart <= Restarts; restart++)
        {
            world.Lines.RemoveAll(l => l.Level < LogLevel.Warning); // the record of 100 launches would itself grow the heap
            LaunchWorld.Click(world.FirstScreen!.Find("Restart")!);
            world.Pump(() => world.Broadcasts(3) == 1 && world.FirstScreen != null);
            (managed, lua) = Memory();
            if (restart == Settled) (managedSettled, luaSettled) = (managed, lua);
        }

        output.WriteLine($"after restart {Settled}: managed {managedSettled / 1024} KB, Lua {luaSettled / 1024} KB; after restart {Restarts}: managed {managed / 1024} KB, Lua {lua / 1024} KB");
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains("closed Lua environment", StringComparison.Ordinal));
        Assert.Empty(world.Errors);
        Assert.InRange(managed, 0, managedSettled * 11 / 10);
        Assert.InRange(lua, 0, luaSettled * 11 / 10);
    }

    /// <summary>The managed heap after a full collection, and the bytes the running Lua state holds after its own.</summary>
    static (long Managed, long Lua) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var state = LuaEnv.Current!.Interpreter.State;
        state.GarbageCollector(LuaGC.Collect, 0);
        long lua = state.GarbageCollector(LuaGC.Count, 0) * 1024L + state.GarbageCollector(LuaGC.Countb, 0);
        return (GC.GetTotalMemory(false), lua);
    }
}
