using Client;
using DevServer;
using Engine;

namespace EndToEnd.Tests;

public sealed class LaunchTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public LaunchTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
    }

    DevServerHost Server => fixture.Server;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_cold_start_reaches_the_first_screen_with_the_table_and_the_version_answer(int aes)
    {
        Server.Settings = DevServerFixture.Answers with { Aes = aes, ResPath = "" };
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);

        var screen = world.FirstScreen!;
        Assert.Contains("剑士", world.Text(screen, "Heroes/Hero1"));
        Assert.Contains("HP 1200", world.Text(screen, "Heroes/Hero1"));
        Assert.Equal("server resource version 130, packaged 1, review off", world.Text(screen, "Version"));
        Assert.Equal(1, world.Broadcasts(3));
        Assert.Equal(aes == 1, GameConst.IsNetEncrypt);
        Assert.Empty(world.Errors);
    }
}
