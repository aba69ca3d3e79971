/*
 * Launches the client, opens the team screen by a click, then plays a drag by feeding pointer
 * input one frame at a time. Each frame begins the input, sets the pointer and button, and steps
 * the host, so the screen sees a press, moves and a release as separate frames. The checks read
 * the node named Dragged, which exists only while the card is held.
 */
using System.Numerics;
using Client;

namespace EndToEnd.Tests;

/// <summary>The team screen in the real launch: what the pointer carries while a hero card is dragged.</summary>
public sealed class TeamDragTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public TeamDragTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    static string? Screen() => GameLua.Instance.luaenv!.DoString("return main.screen")[0] as string;

    [Fact]
    public void A_dragged_hero_card_carries_its_portrait_centred_on_the_pointer_and_lets_it_go_on_release()
    {
        using var world = new LaunchWorld(fixture.Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null && Screen() == "home");
        LaunchWorld.Click(world.FirstScreen!.Find("Team")!);
        world.Pump(() => Screen() == "team");
        var team = UIManager.Instance!.GetRoot(0)!.Find("TeamScreen")!;
        var portrait = team.Find("Hero1003/Portrait")!.Owner.GetComponent<UIImage>()!;
        Assert.NotNull(portrait.Sprite);

        // pressed off the card's centre and moved up and to the left a frame at a time, still held
        var input = world.Host.Loop.Input;
        int height = world.Host.Loop.Device.ScreenHeight;
        var card = ((UINode)team.Find("Hero1003")!).ScreenBounds; // y up
        // The press lands 60 pixels right of the centre, so a picture that kept its offset from
        // the pointer would fail the one-pixel check below.
        var from = new Vector2(card.Center.X + 60, height - card.Center.Y); // pointer pixels, y down
        var to = new Vector2(500, 300);
        // Eleven frames: i = 0 presses at the start point, i = 5 is halfway, and i = 10 ends
        // exactly on the target.
        for (int i = 0; i <= 10; i++)
        {
            input.BeginFrame();
            input.MovePointer(Vector2.Lerp(from, to, i / 10f));
            input.SetButton(0, true);
            world.Host.Step();
        }

        var ghost = (UINode)team.Find("Dragged")!;
        var image = ghost.Owner.GetComponent<UIImage>()!;
        Assert.Same(portrait.Sprite, image.Sprite);
        var centre = ghost.ScreenBounds.Center;
        // Screen bounds count y from the bottom and the pointer from the top, so the pointer at
        // (500, 300) is expected at (500, height - 300).
        Assert.True(Vector2.Distance(centre, new Vector2(to.X, height - to.Y)) < 1, $"the picture's centre is at {centre}, the pointer at {to} (y down)");

        input.BeginFrame();
        input.SetButton(0, false);
        world.Host.Step();
        world.Run(0.5f);
        Assert.Null(team.Find("Dragged"));
        Assert.Empty(world.Errors);
    }
}
