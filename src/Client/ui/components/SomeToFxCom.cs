/*
 * Keeps a pool of holder nodes under parent, each carrying one clone of tmp, and animates the two
 * levels separately. Play grows the pool, puts parent at the starting point, scatters the clones
 * inside their holders and schedules Fly, which moves the holders to target while the clones
 * return to their holders' centres. list and list_root pair up by index, so both must grow
 * together.
 */
using System.Numerics;

namespace Client;

/// <summary>
/// A burst of copies that scatter around a point and then fly to a target, as collected coins do.
/// Playing again stops the flight of the last burst before starting.
/// </summary>
public class SomeToFxCom : Component
{
    public Node? target;
    public Node? tmp;
    public Node? parent;
    public int count = 1;
    public float min = -10, max = 10;
    public float min_time1 = 0.5f, max_time1 = 2;
    public float duration_time1 = 2, duration_time2 = 2;
    /// <summary>How long before the scatter ends the flight begins.</summary>
    public float detal_time = 0.5f;
    public List<Node> list = new(), list_root = new();
    public EaseCurve ease_move1 = EaseCurve.QuadOut, ease_move2 = EaseCurve.QuadOut, ease_move3 = EaseCurve.CubicIn;
    TimerHandle? fly;
    readonly Random random = new();

    public void Play(Node? init_pos)
    {
        if (parent == null)
        {
            Util.LogError("SomeToFxCom Play parent 不存在 ");
            Util.LuaTraceback();
            return;
        }
        if (init_pos == null)
        {
            Util.LogError("SomeToFxCom Play init_pos 不存在 ");
            Util.LuaTraceback();
            return;
        }
        if (tmp == null)
        {
            Util.LogError("SomeToFxCom Play tmp 不存在 ");
            return;
        }
        // A flight still pending from an earlier call would otherwise start in the middle of the
        // new burst.
        fly?.Cancel();
        parent.Position = init_pos.Position;
        while (list.Count < count)
        {
            var holder = new SceneObject("item", parent is UINode ? new UINode() : new Node(), parent);
            holder.Node.LocalPosition = Vector3.One;
            var copy = Templates.Clone(tmp.Owner, holder.Node);
            list.Add(copy.Node);
            list_root.Add(holder.Node);
            holder.SetActive(false);
            copy.SetActive(true);
        }
        // Hides the whole pool, since a lower count than last time leaves holders beyond it that
        // must not show.
        foreach (var holder in list_root) holder.Owner.SetActive(false);
        for (int i = 0; i < count; i++)
        {
            Tweens.CancelTarget(list_root[i]);
            Tweens.CancelTarget(list[i]);
            list_root[i].LocalPosition = Vector3.Zero;
            list[i].LocalPosition = Vector3.Zero;
            Tweens.MoveLocal(list[i], new Vector3(Uniform(min, max), Uniform(min, max), 0), duration_time1).Eased(ease_move1);
            list_root[i].Owner.SetActive(true);
        }
        // With the defaults Fly runs 2 - 0.5 = 1.5 seconds after the scatter starts; Max stops the
        // delay going negative when detal_time is the longer.
        fly = Util.DelayCallback(Math.Max(0, duration_time1 - detal_time), Fly, 1);
    }

    void Fly()
    {
        fly = null;
        // the target may have gone since the burst began
        if (target == null || !SceneObject.IsAlive(target.Owner)) return;
        // count is public and may have been raised since Play, so the pool's size bounds the loop
        // too.
        for (int i = 0; i < count && i < list.Count; i++)
        {
            // Both moves share one duration, so that clone and holder finish together.
            float d = Uniform(min_time1, max_time1);
            Tweens.MoveWorld(list_root[i], target.Position, d).Eased(ease_move2);
            Tweens.MoveLocal(list[i], Vector3.Zero, d).Eased(ease_move3);
        }
    }

    float Uniform(float a, float b) => a + (float)random.NextDouble() * (b - a);

    protected override void OnDestroyed() => fly?.Cancel();
}
