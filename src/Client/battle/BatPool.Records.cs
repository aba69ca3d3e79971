using System.Globalization;

namespace Client;

public sealed partial class BatPool
{
    /// <summary>A registered effect: its template, kind, life time and placement under its parent.</summary>
    public sealed class ResInfo
    {
        public uint fx_id;
        public string fx_name = "";
        public float x, y;
        /// <summary>Stored only; the depth under the parent is always 0.</summary>
        public float z;
        /// <summary>Stored only; each play names its own scale.</summary>
        public float scale;
        public float life_time;
        public uint layer;
        /// <summary>1 a skill effect of its own, 2 a common effect, 3 a buff effect.</summary>
        public uint etype;
    }

    /// <summary>One pooled copy of an effect.</summary>
    public sealed class ResClass
    {
        public uint fx_id;
        public bool is_use;
        public uint hero_uid;
        public int sorting_order;
        SceneObject? _go;
        public float remain_time;
        public ResInfo? info;
        public AutoHide? auto_hide;
        // the copy's renderers, inactive ones included, collected on the first shift
        List<IRenderer>? renderers;

        public SceneObject? go { get => _go; set => _go = value; }

        public void SetGo(SceneObject? go) => _go = go;

        /// <summary>
        /// Shifts every renderer below the copy by the difference from the order applied last time, so
        /// the authored differences between its renderers stay.
        /// </summary>
        public void UpdateLayer(int sorting_order)
        {
            if (!SceneObject.IsAlive(_go)) return;
            int previous = this.sorting_order;
            this.sorting_order = sorting_order;
            renderers ??= _go!.GetComponentsInChildren<IRenderer>(includeInactive: true);
            foreach (var r in renderers) r.SortingOrder += sorting_order - previous;
        }

        public void AddAutoHide()
        {
            if (SceneObject.IsAlive(_go)) auto_hide = _go!.AddComponent<AutoHide>();
        }

        public void SetAutoHide(bool valid)
        {
            if (auto_hide == null) Util.LogError("AutoHide 组件不存在");
            else auto_hide.valid = valid;
        }

        public void LogError() => Util.LogError("特效错误 fx_id = " + fx_id.ToString(CultureInfo.InvariantCulture));
    }
}
