using System.Numerics;

namespace Client;

/// <summary>
/// A pooled floating word, animated by hand each frame: it waits out its delay, pops in at 30 % and
/// grows to full size, then rises and fades out.
/// </summary>
public class GoneDataBase
{
    public Node? node;
    public UINode? rect;
    public UICanvasGroup? cg;
    public float cur_time;
    public Vector3 cur_scale;
    public Vector2 cur_pos;
    public bool is_show;
    public float delay_show_time;

    public virtual void Init(Node? trans)
    {
        node = trans;
        cg = trans?.Owner.GetComponent<UICanvasGroup>();
        rect = trans as UINode;
    }

    public bool CheckNode() => node != null && SceneObject.IsAlive(node.Owner);

    /// <summary>Starts the word over: 30 % size, at the parent's centre, opaque; the delay stays as set.</summary>
    public virtual void Run()
    {
        if (!CheckNode()) return;
        cur_scale = new Vector3(0.3f);
        node!.LocalScale = cur_scale;
        cur_pos = Vector2.Zero;
        rect?.AnchoredPosition = cur_pos;
        cg?.Alpha = 1;
        cur_time = 0;
        is_show = false;
    }

    /// <summary>Hidden, with no delay for its next use; false when its node is gone.</summary>
    public virtual bool Hide()
    {
        is_show = false;
        delay_show_time = 0;
        if (!CheckNode()) return false;
        node!.Owner.SetActive(false);
        return true;
    }

    /// <summary>The growing phase of a floating word or text: up from 30 % at the growth speed, depth kept; false once full size.</summary>
    internal static bool Grow(ref Vector3 cur_scale, Node node, float dt)
    {
        if (cur_scale.X >= 1) return false;
        float s = MathF.Min(1, cur_scale.X + dt * BatConst.gone_word_scale_speed);
        cur_scale.X = cur_scale.Y = s;
        node.LocalScale = new Vector3(s, s, 0.3f);
        return true;
    }

    /// <summary>One frame of the word; false once it has finished.</summary>
    public bool Update(float dt)
    {
        if (!CheckNode()) return false;
        cur_time += dt;
        if (!is_show)
        {
            if (cur_time < delay_show_time) return true;
            is_show = true;
            node!.Owner.SetActive(true);
        }
        if (Grow(ref cur_scale, node!, dt)) return true;
        cur_pos.Y += dt * BatConst.gone_word_pos_speed;
        float alpha = (cg?.Alpha ?? 0) - dt * BatConst.gone_word_alpha_speed;
        cg?.Alpha = alpha;
        rect?.AnchoredPosition = cur_pos;
        if (alpha > 0) return true;
        Hide();
        return false;
    }
}

/// <summary>A damage or healing number: children "add", "hit", "crit" and "crit_image" of the word template.</summary>
public sealed class GoneWordData : GoneDataBase
{
    public SceneObject? go_add, go_hit, go_crit, go_crit_image;
    public UIText? tx_add, tx_hit, tx_crit;

    public override void Init(Node? trans)
    {
        base.Init(trans);
        go_add = trans?.Find("add")?.Owner;
        go_hit = trans?.Find("hit")?.Owner;
        go_crit = trans?.Find("crit")?.Owner;
        go_crit_image = trans?.Find("crit_image")?.Owner;
        tx_add = go_add?.GetComponent<UIText>();
        tx_hit = go_hit?.GetComponent<UIText>();
        tx_crit = go_crit?.GetComponent<UIText>();
    }

    /// <summary>"+" and the value, shown after delay_show_time seconds.</summary>
    public void Restore(uint value, float delay_show_time)
    {
        if (!CheckNode()) return;
        go_hit?.SetActive(false);
        go_crit?.SetActive(false);
        go_crit_image?.SetActive(false);
        tx_add?.Text = BattleText.Signed('+', value);
        go_add?.SetActive(true);
        this.delay_show_time = delay_show_time;
    }

    /// <summary>"-" and the value, in the critical style (with its image) or the normal one.</summary>
    public void Hit(uint value, bool is_crit)
    {
        if (!CheckNode()) return;
        go_add?.SetActive(false);
        (is_crit ? tx_crit : tx_hit)?.Text = BattleText.Signed('-', value);
        go_hit?.SetActive(!is_crit);
        go_crit?.SetActive(is_crit);
        go_crit_image?.SetActive(is_crit);
    }

    public override bool Hide()
    {
        bool alive = base.Hide();
        if (!alive) return false;
        go_add?.SetActive(false);
        go_hit?.SetActive(false);
        go_crit?.SetActive(false);
        go_crit_image?.SetActive(false);
        return true;
    }
}
