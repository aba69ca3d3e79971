/*
 * Exercises the settings window inside a real launch. OpenSettings starts the game and returns the
 * window's node, which the tests then operate like a player. One test restarts the game from the
 * window; the other carries the saved preferences file from one world into a second, which stands
 * for closing and reopening the game.
 */
using Client;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>The sample's settings window in the real launch: what the player chooses survives a restart of the game.</summary>
public sealed class SettingsTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public SettingsTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    DevServerHost Server => fixture.Server;

    /// <summary>Starts the game on a device set to Chinese and opens the settings window from the first screen.</summary>
    static Node OpenSettings(LaunchWorld world)
    {
        world.Host.Loop.Device.Language = SystemLanguage.ChineseSimplified;
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        LaunchWorld.Click(world.FirstScreen!.Find("Settings")!);
        // The window is looked up under root 1 by its instance name, so the same lookup returning
        // null later shows that it has closed.
        return UIManager.Instance!.GetRoot(1)!.Find("Settings(Clone)")!;
    }

    [Fact]
    public void The_settings_windows_restart_closes_it_and_starts_the_game_again()
    {
        using var world = new LaunchWorld(Server.BaseUrl);
        var window = OpenSettings(world);
        // Kept because a screen from before the restart would satisfy a plain null check at once;
        // the wait needs a different object.
        var before = world.FirstScreen;
        LaunchWorld.Click(window.Find("Restart")!);
        world.Pump(() => world.Broadcasts(3) == 2 && world.FirstScreen != null && world.FirstScreen != before);
        Assert.Null(UIManager.Instance!.GetRoot(1)!.Find("Settings(Clone)"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_music_volume_and_the_language_chosen_in_settings_survive_a_restart()
    {
        string prefs;
        using (var first = new LaunchWorld(Server.BaseUrl))
        {
            var window = OpenSettings(first);
            // The starting state, Chinese from the device and full volume, makes the later values
            // provably the player's choices.
            Assert.Equal(("设置", 1f), (first.Text(window, "Title"), SoundManager.Instance.GetLoopVolume()));
            Assert.Equal("battle", SoundManager.Instance.loop_path);

            window.Find("MusicVolume")!.Owner.GetComponent<UISlider>()!.Value = 0.3f;
            LaunchWorld.Click(window.Find("LangEn")!);
            // The language changes at once, both in the open window and on the screen beneath it.
            Assert.Equal(("Settings", "Settings"), (first.Text(window, "Title"), first.Text(first.FirstScreen!, "Settings/Text")));
            LaunchWorld.Click(window.Find("Close")!);
            first.Run(0.1f);
            Assert.Null(UIManager.Instance!.GetRoot(1)!.Find("Settings(Clone)"));
            Assert.Empty(first.Errors);
            // Read before the first world is disposed, and only after the window was closed and
            // some frames ran.
            prefs = File.ReadAllText(Path.Combine(first.WritableDir, "prefs.json"));
        }

        // The preferences are in place before the second world starts, while its device is again
        // set to Chinese.
        using var second = new LaunchWorld(Server.BaseUrl, prepareWritable: dir => File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs));
        var again = OpenSettings(second);
        Assert.Equal(0.3f, SoundManager.Instance.GetLoopVolume(), 4);
        Assert.Equal(0.3f, again.Find("MusicVolume")!.Owner.GetComponent<UISlider>()!.Value, 4);
        Assert.Equal("Settings", second.Text(again, "Title")); // the saved choice, not the device's language
        Assert.Empty(second.Errors);
    }
}
