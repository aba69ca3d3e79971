/*
 * Plays a small two-bone skeleton through SkeletonRenderer and records in the Lua table heard what
 * the script's listeners are told. The script sets up listeners and animations, the host's steps
 * move time on, and a second round after removing the event listener shows that only completions
 * still arrive.
 */
namespace Client.Tests.lua;

/// <summary>A skeleton played from a real Lua state: animations set and queued, completions and keyed events heard.</summary>
public class SkeletalScriptTests
{
    /// <summary>
    /// The key inside atk carries its own int 7, which the listener must receive instead of the 1
    /// declared under events.
    /// </summary>
    const string Rig = """
    { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
      "events": { "hit": { "int": 1 } },
      "animations": {
        "atk": { "duration": 0.5, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 90 } ] } },
                 "events": [ { "time": 0.25, "name": "hit", "int": 7, "float": 0.5, "string": "slash" } ] },
        "idle": { "duration": 1 } } }
    """;

    [Fact]
    public void Scripts_play_animations_and_hear_completions_and_events_through_their_own_functions()
    {
        using var f = new LuaFixture();
        f.StartWith();
        var hero = new SceneObject("hero").AddComponent<SkeletonRenderer>();
        hero.SkeletonDataAsset = new SkeletonDataAsset("hero", SkeletonJson.Read(Rig, "hero"));
        hero.Initialize(overwrite: true);
        f.Lua.luaenv!.Interpreter["hero"] = hero;
        // heard and listener are globals so that the later Evals can reach them.
        f.Eval("""
            heard = {}
            local state = hero.AnimationState
            state:AddCompleteListener(function(entry) heard[#heard + 1] = 'complete ' .. entry.AnimationName end)
            listener = state:AddEventListener(function(entry, e)
                heard[#heard + 1] = string.format('%s %d %.1f %s', e.Name, e.IntValue, e.FloatValue, e.StringValue)
            end)
            state:SetAnimation(0, 'atk', false)
            state:AddAnimation(0, 'idle', true, 0)
            hero.TimeScale = 2
            """);
        // Three steps of 0.1 s at TimeScale 2 advance the animation by 0.6 s, past the event at
        // 0.25 and the end at 0.5.
        for (int i = 0; i < 3; i++) f.Host.Step(0.1f);
        f.Eval("hero.AnimationState:RemoveEventListener(listener)");
        hero.AnimationState!.SetAnimation(0, "atk", false);
        for (int i = 0; i < 3; i++) f.Host.Step(0.1f);

        var heard = f.Eval("return table.concat(heard, ', ')")[0];
        Assert.Equal("hit 7 0.5 slash, complete atk, complete atk", heard);
        // The second atk does not loop and has run past its end, so the arm rests at its last key,
        // 90 degrees.
        Assert.Equal(90, hero.Skeleton!.FindBone("arm")!.Rotation, 3);
        Assert.Empty(f.Errors);
    }
}
