using System.Globalization;
using System.Numerics;
using System.Text;

namespace Client;

public sealed partial class EffectOpp
{
    /// <summary>The node the effects sit under in the preview scene; reported paths start after it.</summary>
    public const string PathMarker = "特效节点/";

    /// <summary>
    /// Checks every effect under <see cref="fx_root"/> against the authoring rules and puts the report
    /// in <see cref="tips"/>: the effect's own "fx_root", delay components only on the effect's root,
    /// the root at the origin, unrotated, at scale 1, drawing orders within ±5 and depths within ±10.
    /// </summary>
    public string Check()
    {
        if (fx_root == null) return "";
        var report = new StringBuilder();
        foreach (var child in fx_root.Node.Children) CheckEffect(child.Owner, report);
        var text = report.ToString();
        if (tips != null) tips.Text = text;
        return text;
    }

    void CheckEffect(SceneObject e, StringBuilder report)
    {
        var paths = new EffectPaths(e, add_index, report);
        if (e.Node.Find("fx_root") == null) report.AppendFormat(CultureInfo.InvariantCulture, "fx_root 不存在 \n特效名字:{0}\n\n", e.Name);
        foreach (var c in e.GetComponentsInChildren<DelayTimers.DelayShowCom>(includeInactive: true))
            if (c.SceneObject != e)
                report.AppendFormat(CultureInfo.InvariantCulture, "组件添加错误 DelayShowCom 只能添加在《特效父节点》\n错添加路径为:{0}\n\n", paths.Of(c.Node));
        // both delayed-activation components (the frame-counted and the task-driven one) follow the same rule
        foreach (var c in e.GetComponentsInChildren<Component>(includeInactive: true))
        {
            var targets = c switch
            {
                DelayTimers.DelaySetActiveCom timed => timed.list.Select(p => p.target),
                DelaySetActiveCom tasked => tasked.list.Select(p => p.taget),
                _ => null,
            };
            if (targets == null) continue;
            if (c.SceneObject != e)
                report.AppendFormat(CultureInfo.InvariantCulture, "组件添加错误 DelaySetActiveCom 只能添加在《特效父节点》\n错添加路径为:{0}\n\n", paths.Of(c.Node));
            int index = 0;
            foreach (var target in targets)
            {
                if (target == e) report.AppendFormat(CultureInfo.InvariantCulture, "组件添加错误 DelaySetActiveCom 不能含有《特效父节点》\n错添为Element {0},请在list中查找！\n\n", index);
                index++;
            }
        }
        var n = e.Node;
        if (!Near(n.LocalPosition, Vector3.Zero))
            Coordinates(report, "特效父级节点，<<位置不归零>>\n特效名字:{0}  \n现在position:  \nx = {1}   \ny = {2}  \nz = {3}\n\n", e.Name, n.LocalPosition);
        if (!IsIdentity(n.LocalRotation))
            Coordinates(report, "特效父级节点，<<角度不归零>>\n特效名字:{0}  \n现在rotation:  \nx = {1}   \ny = {2}  \nz = {3}\n\n", e.Name, n.LocalEulerAngles);
        if (!Near(n.LocalScale, Vector3.One))
            Coordinates(report, "特效父级节点，<<大小不为 1>>\n特效名字:{0}  \n现在scale:  \nx = {1}   \ny = {2}  \nz = {3}\n\n", e.Name, n.LocalScale);
        foreach (var r in e.GetComponentsInChildren<IRenderer>(includeInactive: true))
            if (r.SortingOrder < -5 || r.SortingOrder > 5)
                report.AppendFormat(CultureInfo.InvariantCulture, "特效 sortingOrder 属性设置错误\n值为:{0}路径为:{1}\n\n", r.SortingOrder, paths.Of(((Component)r).Node));
        n.ForEachInHierarchy(node =>
        {
            float z = node.LocalPosition.Z;
            if (z > 10 || z < -10)
                report.AppendFormat(CultureInfo.InvariantCulture, "特效 位置position z轴设置错误\n值为:{0}路径为:{1}\n\n", z, paths.Of(node));
        });
        report.Append("\n\n检测完成:").Append(e.Name).Append("    ")
            .Append(TimeUtil.Clock.GetLocalNow().DateTime.ToString(CultureInfo.InvariantCulture)).Append("\n\n");
    }

    /// <summary>The three coordinates into the message; adding zero shows a negative zero as 0.</summary>
    static void Coordinates(StringBuilder report, string format, string name, Vector3 v) =>
        report.AppendFormat(CultureInfo.InvariantCulture, format, name, v.X + 0f, v.Y + 0f, v.Z + 0f);

    /// <summary>Equal within the usual tolerance of vector equality.</summary>
    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Equal to no rotation within the usual tolerance of rotation equality.</summary>
    static bool IsIdentity(Quaternion q) => MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), Quaternion.Identity)) > 1f - 1e-6f;

    /// <summary>
    /// Paths as the report gives them: from the scene's top, starting after the preview scene's
    /// "特效节点/" marker. An effect outside that node is reported with its whole paths, and a line says
    /// so once, instead of paths cut at a place that does not exist.
    /// </summary>
    sealed class EffectPaths(SceneObject effect, int add_index, StringBuilder report)
    {
        bool told;

        public string Of(Node node)
        {
            var path = node.FullPath;
            int at = path.IndexOf(PathMarker, StringComparison.Ordinal);
            if (at >= 0) return path[Math.Clamp(at + add_index, 0, path.Length)..];
            if (!told)
            {
                told = true;
                report.AppendFormat(CultureInfo.InvariantCulture, "特效不在《特效节点》下，以下为完整路径\n特效名字:{0}\n\n", effect.Name);
            }
            return path;
        }
    }
}
