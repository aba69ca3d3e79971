namespace Client;

/// <summary>Delayed and repeated callbacks, run once per frame on engine time.</summary>
public sealed class TimeHelper : SingleMonoPermanent<TimeHelper>
{
    /// <summary>The running records.</summary>
    public readonly List<DelayEventParam> list = new();
    /// <summary>Records added since the last step; they join <see cref="list"/> at the next one.</summary>
    public readonly List<DelayEventParam> addlist = new();

    public DelayEventParam? DelayEvent(float time, Callback<int>? call, bool use_first, int times)
    {
        if (call == null)
        {
            Util.LogError("DelayEvent1: DelayEvent call is null");
            return null;
        }
        var d = new DelayEventParam(time, use_first) { runTimes = times, callback = call };
        addlist.Add(d);
        return d;
    }

    public void DelayEvent(DelayEventParam d)
    {
        if (d.callback == null)
        {
            Util.LogError("DelayEvent2: DelayEvent call is null");
            return;
        }
        addlist.Add(d);
    }

    public void Clear()
    {
        lock (list) list.Clear();
        lock (addlist) addlist.Clear();
    }

    protected override void OnFrame()
    {
        lock (list)
        {
            lock (addlist)
            {
                list.AddRange(addlist);
                addlist.Clear();
            }
            if (list.Count == 0) return;
            float now = SceneObject.Loop.Time.Time;
            for (int i = 0; i < list.Count;)
            {
                var d = list[i];
                d.Run(now);
                // a callback that cleared the list ends the walk; one that changed it goes on from here
                if (i >= list.Count || list[i] != d) continue;
                if (d.valid) i++;
                else list.RemoveAt(i);
            }
        }
    }
}
