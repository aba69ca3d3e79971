
namespace Client;

/// <summary>
/// The permanent delayed-call service: a call is due at a frame time and runs once, at the first frame
/// at or after it. Calls added during a pass start at the next frame.
/// </summary>
public sealed class TimeCom : SingleMonoPermanent<TimeCom>
{
#pragma warning disable CS8981 // the record's name is the one scripts know
    public sealed class cache
#pragma warning restore CS8981
    {
        public bool invalid;
        /// <summary>Frame time at which the call is due.</summary>
        public float time;
        public DelegateNull? callback;
    }

    public readonly List<cache> list = new();
    public readonly List<cache> addlist = new();

    public void AddEvent(float time, DelegateNull? call) =>
        addlist.Add(new cache { time = TimeUtil.ftime + time, callback = call });

    protected override void OnFrame()
    {
        lock (list)
        {
            list.RemoveAll(c => c.invalid);
            list.AddRange(addlist);
            addlist.Clear();
            if (list.Count == 0) return;
            float now = SceneObject.Loop.Time.Time;
            // by index: a callback may add calls (to addlist), never to this pass
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.invalid || now < c.time) continue;
                c.invalid = true;
                c.callback?.Invoke();
            }
        }
    }
}
