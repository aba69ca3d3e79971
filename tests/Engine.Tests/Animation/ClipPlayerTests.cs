/*
 * Checks how a ClipPlayer moves scene nodes, by stepping a HeadlessHost by chosen times and
 * reading the nodes' transforms afterwards. Both tests build the same badge from the JSON
 * template, whose curves are easy to work out by hand: pulse adds 0.5 to the scale in half a
 * second, and pop lifts the star by 10 in half a second. The badge is made after the host, which
 * must step before a pose is read.
 */
namespace Engine.Tests.Animation;

public class ClipPlayerTests
{
    // a badge that grows to 1.5 and back in a second, for ever, and a pop that moves its star up once
    const string Badge = """
        {
          "format": 1,
          "root": {
            "name": "Badge",
            "components": [
              { "type": "Engine.Animation.ClipPlayer", "fields": {
                  "DefaultClip": "pulse",
                  "Clips": [
                    { "Name": "pop", "Curves": [
                        { "Path": "star", "Property": "Position", "Keys": [
                            { "Time": 0, "Value": [0, 0, 0, 0] }, { "Time": 0.5, "Value": [0, 10, 0, 0] } ] } ] },
                    { "Name": "pulse", "Loop": true, "Curves": [
                        { "Path": "", "Property": "Scale", "Keys": [
                            { "Time": 0, "Value": [1, 1, 1, 0] }, { "Time": 0.5, "Value": [1.5, 1.5, 1, 0] },
                            { "Time": 1, "Value": [1, 1, 1, 0] } ] } ] }
                  ] } }
            ],
            "children": [ { "name": "star" } ]
          }
        }
        """;

    [Fact]
    public void A_template_clip_player_plays_its_default_clip_when_activated_and_a_clone_keeps_its_clips()
    {
        using var host = new HeadlessHost();
        var badge = Templates.Instantiate(ObjectTemplate.Parse(Badge)!);
        var player = badge.GetComponent<ClipPlayer>()!;
        Assert.Equal("pulse", player.Current?.Name);
        host.Step(0.25f);
        Assert.Equal(1.25f, badge.Node.LocalScale.X, 3);
        host.Run(1f, 0.25f);                 // looping: 1.25 s in is 0.25 s in
        Assert.Equal(1.25f, badge.Node.LocalScale.X, 3);
        Assert.True(player.IsPlaying);

        // The clone is taken while pulse plays and must bring both clips, in order. Its pop has to
        // move its own star: 0.25 s of the 0.5 s rise gives half of 10, which is 5.
        var copy = Templates.Clone(badge).GetComponent<ClipPlayer>()!;
        Assert.Equal(["pop", "pulse"], copy.Clips.Select(c => c.Name));
        Assert.True(copy.Play("pop"));
        host.Step(0.25f);
        Assert.Equal(5, copy.Node.Find("star")!.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_clip_played_once_holds_its_end_and_stops_while_stop_and_unknown_names_leave_the_pose_alone()
    {
        using var host = new HeadlessHost();
        var badge = Templates.Instantiate(ObjectTemplate.Parse(Badge)!);
        var player = badge.GetComponent<ClipPlayer>()!;
        var star = badge.Node.Find("star")!;
        player.Speed = 2;
        Assert.True(player.Play("pop"));
        host.Step(0.125f);                   // at twice the speed a quarter of the way
        Assert.Equal(5, star.LocalPosition.Y, 3);
        // 0.2 s at speed 2 adds 0.4 s, which takes the clip from 0.25 s to 0.65 s, past its last
        // key at 0.5 s. The pose stays on that key's value and the player stops by itself.
        host.Step(0.2f);
        Assert.Equal(10, star.LocalPosition.Y, 3);
        Assert.False(player.IsPlaying);
        host.Step(1f);
        Assert.Equal(10, star.LocalPosition.Y, 3);

        Assert.True(player.Play());          // the default clip
        host.Step(0.125f);
        // Stop freezes the scale where the clip had brought it, 0.25 s into pulse, and does not go
        // back to the first key.
        player.Stop();
        var held = badge.Node.LocalScale;
        host.Step(0.2f);
        Assert.Equal(held, badge.Node.LocalScale);
        // A name that is not in Clips gives false and a null Current, and no node is touched.
        Assert.False(player.Play("spin"));
        Assert.Null(player.Current);
        Assert.Equal(held, badge.Node.LocalScale);

        // without a default name the first clip plays; without clips nothing does
        player.DefaultClip = "";
        Assert.True(player.Play());
        Assert.Equal("pop", player.Current!.Name);
        player.Clips.Clear();
        Assert.False(player.Play());
    }
}
