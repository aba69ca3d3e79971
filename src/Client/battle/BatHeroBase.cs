using System.Numerics;

namespace Client;

/// <summary>An animation event held back while the hero is paused.</summary>
public readonly record struct AnimationEvenStruct(int int_param, float float_param, string? string_param);

/// <summary>
/// The model of a battle hero: finds the hero's named nodes, places and faces it for its side, moves,
/// scales and fades it with tweens, keeps its looping buff effects, and hands the animation's
/// completions and keyed events to the battlefield. The concrete models drive a skeleton or a mesh.
/// </summary>
public abstract partial class BatHeroBase
{
    /// <summary>When set, a revived hero goes back to "idle".</summary>
    public static bool RevivalSetIdle;

    public Node? root, move_node;
    public Node? fixed_root, head_fx, fixed_fx_root, fixed_center_root;
    public SceneObject? move_fx;
    public Node? follow_root, follow_fx_root;
    public BoneFollower? boneFollower;
    public SceneObject? fx_flash;
    public Tween? move_tweener;
    /// <summary>The uniform scale tween of the running move; stopped with it.</summary>
    public Tween? scale_tweener;
    public TweenSequence? do_fade_tween;
    public Vector3 follow_origin_pos;
    public string cur_animation_name = "";
    public Vector3 scale = Vector3.One;
    public Vector3 scale_turn = Vector3.One;
    public bool is_pause;
    public float scale_time = 1;
    public float fade_value = 1;
    public List<AnimationEvenStruct> list_AES = new();
    public Dictionary<uint, BatPool.ResClass?> buff_dict = new();
    public BatHeroData data;

    protected BatHeroBase(BatHeroData data) => this.data = data;

    public uint uid => data.uid;
    public uint index => data.index;

    public virtual void Init(Node? trans)
    {
        if (trans == null)
        {
            LogError("初始化错误， root 为 null");
            return;
        }
        fade_value = 1;
        is_pause = false;
        list_AES.Clear();
        follow_origin_pos = new Vector3(0, data.idle_dis, 0);
        root = move_node = trans;
        fixed_root = trans.Find("fixed_root");
        fixed_center_root = fixed_root?.Find("center/");
        move_fx = fixed_root?.Find("center/move")?.Owner;
        fixed_fx_root = fixed_root?.Find("fx_root");
        follow_root = trans.Find("follow_root/");
        follow_fx_root = follow_root?.Find("fx_root/");
        fx_flash = follow_root?.Find("fx_root/flash")?.Owner;
        head_fx = trans.Find("follow_root/head/head_fx");
        boneFollower = follow_root?.Owner.GetComponent<BoneFollower>();
        if (data.is_dragon) return;
        follow_root?.Find("head")?.LocalPosition = new Vector3(0, data.head_dis, 0);
        var p = move_node.LocalPosition;
        move_node.LocalPosition = p with { X = p.X + (uid > 100 ? BatConst.enter : -BatConst.enter) };
        if (fixed_root != null)
        {
            var s = fixed_root.LocalScale;
            scale = s with { X = uid > 100 ? -MathF.Abs(s.X) : MathF.Abs(s.X) };
            scale_turn = scale with { X = -scale.X };
            fixed_root.LocalScale = scale;
        }
        follow_root?.LocalPosition = follow_origin_pos;
        move_fx?.SetActive(false);
        fx_flash?.SetActive(false);
    }

    public virtual void InitModel(int sortingOrder) { }

    public virtual void SetScaleTime(float scale_time) => this.scale_time = scale_time;

    /// <summary>Remembers the name; the overhead block follows the animated bone except while idle.</summary>
    public virtual void SetAnimation(string animation_name, bool loop, int trackIndex = 0)
    {
        cur_animation_name = animation_name;
        if (boneFollower == null) return;
        if (animation_name != BatConst.action_idle) boneFollower.Enabled = true;
        else
        {
            boneFollower.Enabled = false;
            follow_root?.LocalPosition = follow_origin_pos;
        }
    }

    public virtual void Miss() => BattlefieldTools.Instance?.ShowGoneMiss(fixed_center_root);

    public virtual void SetDirect(float f) { }

    /// <summary>Every buff effect on the hero moves to the drawing order layer (dead entries are dropped).</summary>
    public virtual void SetHeroLayer(int layer)
    {
        List<uint>? dead = null;
        foreach (var (id, rc) in buff_dict)
        {
            if (rc == null) (dead ??= new()).Add(id);
            else rc.UpdateLayer(layer);
        }
        if (dead != null) foreach (var id in dead) buff_dict.Remove(id);
    }

    /// <summary>Holds the hero's animation events back until <see cref="PlayNext"/>.</summary>
    public virtual void PausePlay() => is_pause = true;

    /// <summary>
    /// Lets the held events through in the order they came. An event that pauses the hero again stops
    /// the delivery: the rest stay held for the next resume.
    /// </summary>
    public virtual void PlayNext()
    {
        is_pause = false;
        int delivered = 0;
        while (delivered < list_AES.Count && !is_pause)
        {
            var e = list_AES[delivered++];
            Battlefield.Instance.AnimationEven(uid, e.int_param, e.float_param, e.string_param);
        }
        list_AES.RemoveRange(0, delivered);
    }

    public virtual void Fade(float value) => fade_value = value;

    public virtual void SetTurn(bool need_turn) { }

    /// <summary>Stops moves and fades, gives the buff effects back and shows the effect roots again.</summary>
    public virtual void Clear()
    {
        StopMove();
        StopFade();
        foreach (var rc in buff_dict.Values) BatPool.Instance.FreeResClass(rc);
        buff_dict.Clear();
        SetFxRoot(true);
    }

    public void PlayBuffFx(uint fx_uid, int sorting_order, float scale, bool is_loop)
    {
        if (buff_dict.ContainsKey(fx_uid))
        {
            Util.LogError("buff 已存在,  fx_uid = " + fx_uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var rc = BatPool.Instance.PlayBuffFx(follow_fx_root, fx_uid, sorting_order, scale, is_loop);
        if (rc != null && is_loop) buff_dict[fx_uid] = rc;
    }

    public void RemoveBuffFx(uint fx_uid)
    {
        if (!buff_dict.Remove(fx_uid, out var rc)) return;
        BatPool.Instance.FreeResClass(rc);
    }

    /// <summary>
    /// The completion rule: looping, "idle" and "move" say nothing; "hit" goes back to "idle"; every
    /// other end is told to the scripts (event 2).
    /// </summary>
    public void AnimationEnd(bool loop, string animation_name)
    {
        if (loop || animation_name == BatConst.action_idle || animation_name == BatConst.action_move) return;
        if (animation_name == BatConst.action_hit)
        {
            SetAnimation(BatConst.action_idle, true, 0);
            return;
        }
        Battlefield.Instance.AnimationEndEven(uid, animation_name);
        if (data.is_dragon && root != null) UIUtil.SetTfActive(root, true);
    }

    public void AnimationEven(int int_param, float float_param, string? string_param)
    {
        if (is_pause) list_AES.Add(new AnimationEvenStruct(int_param, float_param, string_param));
        else Battlefield.Instance.AnimationEven(uid, int_param, float_param, string_param);
    }

    public void SetAcitveFalse() => Battlefield.Instance.SetHeroActive(uid, false);

    public void Flash()
    {
        if (fx_flash == null) return;
        fx_flash.SetActive(false);
        fx_flash.SetActive(true);
    }

    public void SetFxRoot(bool is_show)
    {
        fixed_center_root?.Owner.SetActive(is_show);
        fixed_fx_root?.Owner.SetActive(is_show);
        if (!data.is_dragon && fx_flash != null)
        {
            fx_flash.SetActive(false);
            move_fx?.SetActive(false);
            head_fx?.Owner.SetActive(is_show);
        }
        follow_fx_root?.Owner.SetActive(is_show);
    }

    public void SetFxFalse() => SetFxRoot(false);

    public void LogError(string? log) => Util.LogError("BatHero:" + log);
}
