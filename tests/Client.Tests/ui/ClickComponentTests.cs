/*
 * Plays click sounds, taps the placeholder button and runs script pointer listeners on a headless
 * UI, with clicks injected as pointer input over stepped frames. Fixture registers the clips and
 * hands out the loop's silent audio backend, Button and Tap make and click a target, and Plays
 * turns the backend's records into clip names. Those records add up over a test, so each list of
 * plays covers everything since the fixture was made.
 */
using System.Numerics;

namespace Client.Tests.ui;

/// <summary>The click sound, the placeholder button and the event trigger listener, clicked through the real input system.</summary>
public class ClickComponentTests
{
    static UIToolkitFixture Fixture(out SilentAudioBackend audio)
    {
        var f = new UIToolkitFixture();
        foreach (var clip in new[] { "res/sound/shot/1", "res/sound/shot/tap", "res/sound/loop/2" }) f.AddClip(clip, 0.25f);
        f.OpenBundles();
        audio = (SilentAudioBackend)AudioSystem.Of(f.Host.Loop).Backend;
        return f;
    }

    /// <summary>A button of 100 × 100 at the canvas centre.</summary>
    static UINode Button(UIToolkitFixture f, string name)
    {
        var n = UIBuild.Node(name, f.Win);
        n.SizeDelta = new Vector2(100, 100);
        UIBuild.Button(n, Color.White, name, 20, Color.Black);
        return n;
    }

    /// <summary>A press at one canvas point and a release at another, a frame each.</summary>
    static void Tap(UIToolkitFixture f, UINode at, Vector2? releaseAt = null)
    {
        var input = f.Host.Loop.Input;
        f.Host.Step(); // the canvas and the widgets made since take hits from the next frame
        // Canvas y runs up from the bottom and pointer y down from the top, so y is flipped: at a
        // height of 720, canvas y 5 becomes 715.
        var screen = (Vector2 p) => new Vector2(p.X, f.Host.Loop.Device.ScreenHeight - p.Y);
        input.BeginFrame();
        input.MovePointer(screen(at.ScreenBounds.Center));
        input.SetButton(0, true);
        f.Host.Step();
        input.BeginFrame();
        // The bounds are read again here, after the press frame, so by default the release follows
        // a button that moved while it was pressed.
        input.MovePointer(screen(releaseAt ?? at.ScreenBounds.Center));
        input.SetButton(0, false);
        f.Host.Step();
    }

    static List<string> Plays(SilentAudioBackend audio) => audio.Records.Where(r => r.Action == AudioAction.Play).Select(r => r.Clip).ToList();

    [Fact]
    public void A_click_sound_plays_its_effect_once_per_click_or_its_music_and_nothing_when_the_press_slides_off()
    {
        using var f = Fixture(out var audio);
        var ok = Button(f, "Ok");
        ok.Owner.AddComponent<ClickVoiceCom>();
        Tap(f, ok);
        Tap(f, ok, releaseAt: new Vector2(5, 5));
        Assert.Equal(["1"], Plays(audio));

        var music = Button(f, "Music");
        // Moved 200 to the side so that this 100-wide button does not overlap "Ok", which still
        // stands at the centre and could take the tap.
        music.AnchoredPosition = new Vector2(200, 0);
        var voice = music.Owner.AddComponent<ClickVoiceCom>();
        (voice.evenid, voice.bloop) = (2, true);
        Tap(f, music);
        Tap(f, music);                                   // the music already playing is not started again
        Assert.Equal(["1", "2"], Plays(audio));
        var loop = SoundManager.Instance.loop_source!;
        Assert.True(loop.Loop && loop.IsPlaying && loop.Clip!.Name == "2");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_placeholder_button_taps_and_tells_that_the_feature_is_not_open_once_per_click()
    {
        using var f = Fixture(out var audio);
        var tips = WindowScriptTests.Tips<TipsCom>(f);
        var shop = Button(f, "Shop");
        shop.Owner.AddComponent<PlaceholderBtn>();
        // Switching off and on runs the component's activation a second time; a listener added on
        // each activation would give two "tap" records for one click.
        shop.Owner.SetActive(false);
        shop.Owner.SetActive(true);                      // shown again: still one listener
        Tap(f, shop);
        Assert.Equal(["tap"], Plays(audio));
        Assert.Equal(["功能尚未开启"], tips.all.Where(t => t.ActiveSelf).Select(t => t.Node.Find("content")!.Owner.GetComponent<UIText>()!.Text));

        // without a button it is only a look: nothing to click, nothing logged
        UIBuild.Node("Label", f.Win).Owner.AddComponent<PlaceholderBtn>();
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Scripts_listen_to_pointer_events_of_an_event_trigger_listener()
    {
        using var f = new UIToolkitFixture();
        var card = UIBuild.Node("Card", f.Win);
        card.SizeDelta = new Vector2(100, 100);
        UIBuild.Image(card, Color.White, raycast: true);
        card.Owner.AddComponent<EventTriggerListener>();
        // `seen` is a Lua global so that the later Eval can read it. The press frame adds the
        // "down" entry with button 0, and the release frame adds the "click" entry with the
        // pressed node's name.
        f.Eval("""
            seen = {}
            local trigger = UIUtil.GetComponent(win, 'EventTriggerListener', 'Card')
            trigger:On(TriggerKind.PointerDown):AddListener(function(e) seen[#seen + 1] = 'down ' .. e.Button end)
            trigger:On(TriggerKind.PointerClick):AddListener(function(e) seen[#seen + 1] = 'click ' .. e.Pressed.Name end)
            """);
        Tap(f, card);
        Assert.Equal(["down 0", "click Card"], ((NLua.LuaTable)f.Eval("return seen")!).Values.Cast<string>());
        Assert.Empty(f.Errors);
    }
}
