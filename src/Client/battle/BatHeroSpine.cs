/*
 * Plays a battle hero's animations on a skeleton and passes what the skeleton reports back to the
 * base class. Init must run first, since it loads the skeleton under the hero's node; the first
 * SetAnimation then fetches the animation state and subscribes the two handlers. From there
 * completions go to AnimationEnd and keyed events to AnimationEven. Speed, fade and draw order are
 * written straight to the loaded renderer, and Clear stops the tracks and takes the handlers off.
 */
using System.Globalization;

namespace Client;

/// <summary>The battle hero on a skeletal animation: its completions and keyed events go to the battlefield.</summary>
public sealed class BatHeroSpine : BatHeroBase
{
    public SkeletonRenderer? model;
    public AnimationState? animation_state;
    /// <summary>
    /// The same object as model, set in Init and used for the draw order.
    /// </summary>
    public SkeletonRenderer? mesh_renderer;
    public bool has_add_even;
    TrackEntryListener? complete;
    TrackEventListener? even;

    public BatHeroSpine(BatHeroData data) : base(data) { }

    public override void Init(Node? trans)
    {
        if (trans == null)
        {
            LogError("初始化错误， root 为 null");
            return;
        }
        base.Init(trans);
        model = UIUtil.SetSpine(trans, BatPool.SpinePath(data.res_spine), BatConst.hero_path);
        // Only the alpha is reset; the skeleton's red, green and blue stay as loaded.
        if (model?.Skeleton is { } skeleton) skeleton.Color = skeleton.Color with { A = 1 };
        mesh_renderer = model;
        if (mesh_renderer != null) mesh_renderer.SortingOrder = data.sortingOrder;
        // For a non-dragon this first idle also subscribes the handlers through State; a dragon
        // stays unsubscribed until its first SetAnimation.
        if (!data.is_dragon) SetAnimation(BatConst.action_idle, true, 0);
    }

    /// <summary>
    /// Does nothing with its argument: Init has already applied data.sortingOrder.
    /// </summary>
    public override void InitModel(int sortingOrder) { }

    /// <summary>The animation state, fetched once; the handlers are registered with the first fetch.</summary>
    AnimationState? State()
    {
        if (animation_state != null) return animation_state;
        if (model == null)
        {
            LogError("Model is null");
            return null;
        }
        var state = model.AnimationState;
        if (state == null)
        {
            LogError("AnimationState is null");
            return null;
        }
        animation_state = state;
        has_add_even = true;
        // The delegates are kept in fields so that Clear can remove the same ones.
        state.Complete += complete = HandleComplete;
        state.Event += even = HandleEven;
        return state;
    }

    public override void SetAnimation(string animation_name, bool loop, int trackIndex = 0)
    {
        // a running idle is not restarted
        if (cur_animation_name == animation_name && animation_name == BatConst.action_idle) return;
        base.SetAnimation(animation_name, loop, trackIndex);
        if (State() is not { } state) return;
        // Clearing tracks leaves the bones in their last pose, so the setup pose is restored
        // first; otherwise parts the new animation doesn't key would keep the old one's pose.
        model!.Skeleton?.SetToSetupPose();
        // Empties all tracks, not just trackIndex, so one animation runs at a time.
        state.ClearTracks();
        state.SetAnimation(trackIndex, animation_name, loop);
    }

    public override void SetScaleTime(float scale_time)
    {
        base.SetScaleTime(scale_time);
        if (model != null) model.TimeScale = scale_time;
    }

    public override void PausePlay()
    {
        if (model != null) model.TimeScale = 0;
        base.PausePlay();
    }

    /// <summary>Runs again at the hero's own speed, then lets the held events through.</summary>
    public override void PlayNext()
    {
        if (model != null) model.TimeScale = scale_time;
        base.PlayNext();
    }

    public override void Fade(float value)
    {
        base.Fade(value);
        if (model?.Skeleton is { } skeleton) skeleton.Color = skeleton.Color with { A = value };
    }

    public override void SetTurn(bool need_turn)
    {
        if (fixed_root != null) fixed_root.LocalScale = need_turn ? scale_turn : scale;
    }

    public override void SetHeroLayer(int layer)
    {
        if (mesh_renderer != null) mesh_renderer.SortingOrder = layer;
        base.SetHeroLayer(layer);
    }

    public override void Clear()
    {
        base.Clear();
        if (model != null)
        {
            Tweens.CancelTarget(model);
            model.AnimationState?.ClearTracks();
            // A hero cleared while paused would otherwise leave its model at speed 0.
            model.TimeScale = 1;
        }
        if (has_add_even && animation_state != null)
        {
            animation_state.Complete -= complete;
            animation_state.Event -= even;
            has_add_even = false;
        }
    }

    void HandleComplete(TrackEntry entry)
    {
        // A looping entry completes once per pass, so this is reported repeatedly with loop true.
        AnimationEnd(entry.Loop, entry.AnimationName);
        if (data.is_dragon && root != null) UIUtil.SetTfActive(root, false);
    }

    void HandleEven(TrackEntry entry, SkeletonEvent e)
    {
        // A zero integer is only logged; the event is still forwarded.
        if (e.IntValue == 0) Util.LogError("spine 事件配置错误， 整数值为0，事件名为：" + e.Name);
        AnimationEven(e.IntValue, e.FloatValue, e.StringValue);
    }

    new void LogError(string message)
    {
        Util.LogError("BatHero:" + message + "  uid = " + uid.ToString(CultureInfo.InvariantCulture));
        Util.LuaTraceback();
    }
}
