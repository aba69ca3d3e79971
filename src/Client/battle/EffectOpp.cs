using System.Collections;

namespace Client;

/// <summary>
/// The effect preview: plays the hero's attack or ultimate once with the effects under
/// <see cref="fx_root"/> (each child one effect, shown after its own <see cref="DelayTimers.DelayShowCom"/>
/// delay), mirrors the whole for the other side, and checks the effects against the authoring rules
/// the battle relies on. Its buttons are drawn down the right edge of the screen.
/// </summary>
public sealed partial class EffectOpp : Component
{
    public SceneObject? root;
    public SceneObject? fx_root;
    public UIText? tips;
    public SkeletonRenderer? model;
    public AnimationState? animation_state;
    public float delay;
    /// <summary>Length of the path marker that reported paths start after.</summary>
    public int add_index;
    /// <summary>The animation the mirror button replays.</summary>
    public string cur_animation = BatConst.action_atk;

    readonly List<Routine> shows = new();
    TrackEntryListener? on_complete;

    protected override void OnCreate()
    {
        add_index = 5;
        if (fx_root == null) return;
        foreach (var child in fx_root.Node.Children) child.Owner.SetActive(false);
        fx_root.SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        if (State() != null) Play(BatConst.action_idle, true);
    }

    protected override void OnGui()
    {
        var device = SceneObject.Loop.Device;
        float x = device.ScreenWidth - 110, y = 20, bottom = device.ScreenHeight - 50;
        const float width = 100, height = 30, space = 10;
        foreach (var (caption, action) in Buttons)
        {
            if (y + height > bottom) break;
            if (Gui.Button(new Rect(x, y, width, height), caption)) action(this);
            y += height + space;
        }
    }

    static readonly (string, Action<EffectOpp>)[] Buttons =
    {
        ("普攻", static o => o.PlayWithEffects(BatConst.action_atk)),
        ("大招", static o => o.PlayWithEffects(BatConst.action_skill)),
        ("反转", static o => o.Flip()),
        ("检测", static o => o.Check()),
    };

    /// <summary>The animation once, with the effects shown; it becomes the one the mirror button replays.</summary>
    public void PlayWithEffects(string animation)
    {
        cur_animation = animation;
        Play(animation, false);
        ShowEffects();
    }

    /// <summary>Mirrors the hero to the other side and replays the current animation with the effects.</summary>
    public void Flip()
    {
        if (root != null)
        {
            var n = root.Node;
            n.LocalPosition = n.LocalPosition with { X = -n.LocalPosition.X };
            n.LocalScale = n.LocalScale with { X = -n.LocalScale.X };
        }
        Play(cur_animation, false);
        ShowEffects();
    }

    /// <summary>Every effect hidden, then each shown again after its own delay.</summary>
    public void ShowEffects()
    {
        foreach (var r in shows) StopRoutine(r);
        shows.Clear();
        if (fx_root == null) return;
        foreach (var child in fx_root.Node.Children)
        {
            var effect = child.Owner;
            effect.SetActive(false);
            float wait = effect.GetComponent<DelayTimers.DelayShowCom>()?.time ?? 0f;
            if (wait <= 0) effect.SetActive(true);
            else shows.Add(StartRoutine(ShowLater(effect, wait)));
        }
        fx_root.SetActive(true);
    }

    static IEnumerator ShowLater(SceneObject effect, float wait)
    {
        yield return new WaitSeconds(wait);
        if (SceneObject.IsAlive(effect)) effect.SetActive(true);
    }

    /// <summary>The animation state, found once; the completion handler is registered with it.</summary>
    AnimationState? State()
    {
        if (animation_state != null) return animation_state;
        if (model?.AnimationState is not { } state) return null;
        animation_state = state;
        state.AddCompleteListener(on_complete = OnComplete);
        return state;
    }

    void Play(string animation, bool loop)
    {
        if (State() is not { } state) return;
        model!.Skeleton?.SetToSetupPose();
        state.ClearTracks();
        state.SetAnimation(0, animation, loop);
    }

    void OnComplete(TrackEntry entry)
    {
        if (entry.AnimationName != BatConst.action_idle) Play(BatConst.action_idle, true);
    }

    protected override void OnDestroyed()
    {
        if (on_complete != null) animation_state?.RemoveCompleteListener(on_complete);
    }
}
