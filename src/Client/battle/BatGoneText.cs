using System.Numerics;

namespace Client;

/// <summary>A pooled floating text with a two-colour gradient; its pool frees it once delay + 0.375 seconds are up.</summary>
public sealed class GoneTextLGOE : LifetimeGOElement
{
    /// <summary>Seconds a text stays after its delay.</summary>
    public const float SHOW_TIME = 0.375f;

    public UIText? text;
    public UICanvasGroup? cg;
    public UINode? rect;
    public Vector3 cur_scale;
    public Vector2 cur_pos;
    public float _delay_show_time;
    public bool is_show;

    public override void OnAwake()
    {
        text = trans?.Find("content")?.Owner.GetComponent<UIText>();
        cg = go?.GetComponent<UICanvasGroup>();
        rect = trans as UINode;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (!SceneObject.IsAlive(go))
        {
            life_time = 0;
            return;
        }
        cur_pos = Vector2.Zero;
        cur_scale = new Vector3(0.3f);
        cg?.Alpha = 1;
        trans!.LocalScale = cur_scale;
        trans.LocalPosition = Vector3.Zero;
    }

    public void SetText(string? content, string? color_top, string? color_bottom, float delay_show_time)
    {
        if (!SceneObject.IsAlive(go)) return;
        is_show = false;
        _delay_show_time = delay_show_time;
        life_time = delay_show_time + SHOW_TIME;
        if (text != null)
        {
            if (color_top != null && color_bottom != null) UIUtil.SetGradient(text.Node, color_top, color_bottom);
            text.Text = content ?? "";
        }
    }

    /// <summary>One frame: waits out its delay, grows, then rises and fades (its pool frees it).</summary>
    public bool Update(float dt)
    {
        if (!SceneObject.IsAlive(go)) return false;
        if (!is_show)
        {
            if (cur_time < _delay_show_time) return true;
            is_show = true;
            go!.SetActive(true);
        }
        if (GoneDataBase.Grow(ref cur_scale, trans!, dt)) return true;
        cur_pos.Y += dt * BatConst.gone_word_pos_speed;
        cg?.Alpha -= dt * BatConst.gone_word_alpha_speed;
        trans!.LocalPosition = new Vector3(cur_pos.X, cur_pos.Y, 0);
        return true;
    }
}

/// <summary>The pool of floating texts.</summary>
public sealed class BatGoneText : LifetimeGORecycle<GoneTextLGOE>
{
    public GoneTextLGOE GetElement(Node? parent, string? content)
    {
        var e = GetFreeElement(parent, out bool is_new);
        if (is_new) e.OnAwake();
        e.OnEnable();
        return e;
    }

    public void GoneText(Node? parent, string? content, string? color_top, string? color_bottom, float delay) =>
        GetElement(parent, content).SetText(content, color_top, color_bottom, delay);

    public override void Update()
    {
        base.Update();
        float dt = EngineLoop.Current.Time.DeltaTime;
        foreach (var e in use_dict.Values) e.Update(dt);
    }
}

/// <summary>The pool of flash objects: each is shown for one frame (its own effects start as it is activated).</summary>
public sealed class GoneGameObject : LifetimeGORecycle<LifetimeGOElement>
{
    public void Run(Node? parent)
    {
        var e = GetFreeElement(parent, out bool is_new);
        if (is_new) e.OnAwake();
        e.OnEnable();
    }
}
