namespace Client;

/// <summary>
/// The battle hero on a mesh model driven by a state machine: states are played by name, their keyed
/// clip events go to the battlefield, and each state the machine leaves is reported as a finished
/// animation (through <see cref="BatHeroModelCom"/> and the <see cref="ModelStateExitHandle"/>s in its states).
/// </summary>
public sealed class BatHeroModel : BatHeroBase
{
    /// <summary>The tint shared by every mesh model; each model takes it into its own material when it fades.</summary>
    public static Color color = Color.White;

    public StateMachine? model;
    public IRenderer? renderer;
    public SceneObject? hero;

    public BatHeroModel(BatHeroData data) : base(data) { }

    public override void Init(Node? trans)
    {
        if (trans == null)
        {
            LogError("初始化错误， root 为 null");
            return;
        }
        base.Init(trans);
        hero = trans.Find(BatConst.hero_path)?.Owner;
        if (hero == null) return;
        model = hero.GetComponent<StateMachine>();
        hero.AddComponent<BatHeroModelCom>()._BatHeroModel = this;
        renderer = trans.Find(BatConst.hero_path + "/" + data.res_spine)?.Owner.GetComponent<IRenderer>();
        // the model's own copy, so a fade tints this hero alone
        if (renderer != null) renderer.Material = renderer.Material?.Instance() ?? new Material("hero " + data.res_spine);
        color = color with { A = 1 };
        ApplyColor();
        hero.SetActive(true);
    }

    /// <summary>Plays the state of that name on layer trackIndex; looping is the state's own ("atk" plays "skill").</summary>
    public override void SetAnimation(string animation_name, bool loop, int trackIndex = 0)
    {
        base.SetAnimation(animation_name, loop, trackIndex);
        if (model == null) return;
        if (animation_name == BatConst.action_atk)
        {
            animation_name = BatConst.action_skill;
            Util.LogError("播放动作 1: " + animation_name);
        }
        model.Play(animation_name, trackIndex);
    }

    public override void SetScaleTime(float scale_time)
    {
        base.SetScaleTime(scale_time);
        if (model != null) model.Speed = scale_time;
    }

    /// <summary>Frozen while a movie plays: the machine stands still and its events are held.</summary>
    public override void PausePlay()
    {
        if (model != null) model.Speed = 0;
        base.PausePlay();
    }

    public override void PlayNext()
    {
        if (model != null) model.Speed = scale_time;
        base.PlayNext();
    }

    public override void Fade(float value)
    {
        base.Fade(value);
        if (model == null) return;
        color = color with { A = value };
        ApplyColor();
    }

    /// <summary>The base clear; the model no longer reports to the battlefield (a cleared hero is not reused).</summary>
    public override void Clear()
    {
        base.Clear();
        if (hero?.GetComponent<BatHeroModelCom>() is { } com && com._BatHeroModel == this) com._BatHeroModel = null;
        if (model != null) model.Speed = 1;
    }

    public void HandleEven(ClipEvent e) => AnimationEven(e.IntParameter, e.FloatParameter, e.StringParameter);

    /// <summary>A state was left: its end is told as the end of the animation of that name.</summary>
    public void HandleEvenEnd(bool loop, string state_name) => AnimationEnd(loop, state_name);

    void ApplyColor()
    {
        if (renderer?.Material is { } material) material.SetColor(Material.ColorProperty, color);
    }
}
