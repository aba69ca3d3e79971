using System.Numerics;

namespace Client;

/// <summary>
/// One figure of the idle scene, made by the scripts from a cloned figure node: it plays its
/// skeleton's animations, walks, turns, fades out when it dies, and tells <see cref="OnHookLogic"/>
/// of its arrivals, finished actions and keyed animation events.
/// </summary>
public sealed class OnHookHero
{
    public uint uid;
    public Node? root;
    /// <summary>Scale of "fixed_root" for the unturned facing, and turned.</summary>
    public Vector3 scale, scale_turn;
    /// <summary>The running move.</summary>
    public Tween tweener;
    public Node? fixed_root;
    public SkeletonRenderer? spine;
    public AnimationState? animation;
    public SkeletonRenderer? mesh_renderer;
    public Node? center_root;
    public Node? fx_root;

    Tween die_tween;
    readonly TrackEntryListener on_complete;
    readonly TrackEventListener on_event;

    public OnHookHero(Node? root)
    {
        this.root = root;
        on_complete = HandleComplete;
        on_event = HandleEven;
        fixed_root = root?.Find(BatConst.fixed_root_path);
        if (fixed_root != null)
        {
            var s = fixed_root.LocalScale;
            scale = new Vector3(MathF.Abs(s.X), s.Y, s.Z);
            scale_turn = scale with { X = -scale.X };
        }
        center_root = root?.Find(BatConst.ui_center_path);
        fx_root = root?.Find(BatConst.fixed_root_path + "/fx_root");
    }

    /// <summary>Takes the skeleton at path below the root and starts reporting its completions and events.</summary>
    public void Init(uint id, bool turn, int sortingOrder, string path)
    {
        uid = id;
        spine = UIUtil.GetComponent<SkeletonRenderer>(root, path, false);
        if (spine == null) return;
        Unregister(); // a second Init does not hear everything twice
        animation = spine.AnimationState;
        if (animation == null)
        {
            Util.LogError("animation is null");
            return;
        }
        animation.AddCompleteListener(on_complete);
        animation.AddEventListener(on_event);
        mesh_renderer = spine;
        mesh_renderer.SortingOrder = sortingOrder;
        SetTurn(turn);
    }

    public void SetLayer(int sort)
    {
        if (mesh_renderer != null) mesh_renderer.SortingOrder = sort;
    }

    public void SetTurn(bool need_turn)
    {
        if (fixed_root != null) fixed_root.LocalScale = need_turn ? scale_turn : scale;
    }

    /// <summary>From the setup pose, animation_name alone on track 0.</summary>
    public void SetAction(string animation_name, bool loop)
    {
        if (animation == null)
        {
            Util.LogError("spine 不存在");
            return;
        }
        spine!.Skeleton?.SetToSetupPose();
        animation.ClearTracks();
        animation.SetAnimation(0, animation_name, loop);
    }

    /// <summary>Walks the root to (x, y, z) in duration seconds; the arrival is reported unless another move or death comes first.</summary>
    public void MoveToXY(float x, float y, float z, float duration)
    {
        if (root == null) return;
        StopMove();
        tweener = Tweens.MoveLocal(root, new Vector3(x, y, z), duration).Eased(EaseCurve.Linear)
            .WhenDone(() => Single<OnHookLogic>.Instance.MoveEnd(uid));
    }

    /// <summary>Fades the skeleton to 0.1 over 0.4 seconds, then hides the figure.</summary>
    public void DieFade()
    {
        StopMove();
        if (spine?.Skeleton is not { } skeleton)
        {
            DieEndHide();
            return;
        }
        die_tween.Cancel();
        die_tween = Tweens.NewSequence(spine)
            .Then(Tweens.FloatValue(1f, 0.1f, 0.4f, a => skeleton.Color = skeleton.Color with { A = a }))
            .WhenDone(DieEndHide);
    }

    /// <summary>Hides the figure with its alpha back at 1; it reports nothing more until initialised again.</summary>
    public void DieEndHide()
    {
        StopMove();
        die_tween.Cancel();
        if (root != null && SceneObject.IsAlive(root.Owner)) root.Owner.SetActive(false);
        if (spine?.Skeleton is { } skeleton) skeleton.Color = skeleton.Color with { A = 1f };
        Unregister();
    }

    void StopMove()
    {
        tweener.Pause();
        tweener.Cancel();
        tweener = default;
    }

    void Unregister()
    {
        if (animation == null) return;
        animation.RemoveCompleteListener(on_complete);
        animation.RemoveEventListener(on_event);
    }

    void HandleComplete(TrackEntry entry)
    {
        var name = entry.AnimationName;
        if (name == BatConst.action_move || name == BatConst.action_idle) return;
        if (name == BatConst.action_hit || name == BatConst.action_hitfly)
        {
            SetAction(BatConst.action_idle, true);
            return;
        }
        Single<OnHookLogic>.Instance.SpineComplete(uid, name);
    }

    void HandleEven(TrackEntry entry, SkeletonEvent e)
    {
        if (e.IntValue == 0)
        {
            Util.LogError("spine 事件配置错误， 整数值为0，事件名为：" + e.Name);
            return;
        }
        Single<OnHookLogic>.Instance.HandleEven(uid, e.IntValue, e.FloatValue, e.StringValue);
    }
}
