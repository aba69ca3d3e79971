
namespace Client;

/// <summary>
/// One delayed or repeated call of <see cref="TimeHelper"/>. Calls fall on a fixed grid anchored at
/// <see cref="creatTime"/>, the time of the first call, so there is no drift and a late frame makes at
/// most one call. The call number starts at 1; the record finishes once the next number reaches
/// <see cref="runTimes"/>, so a limit of 0, 1 or 2 means one call and a larger limit n means n − 1 calls.
/// </summary>
public sealed class DelayEventParam
{
    public int runTimes = 1;
    public float delayTime;
    public Callback<int>? callback;
    public float nextTime;
    public int curTimes = 1;
    public float creatTime;

    /// <summary>False once finished or broken; the helper drops it at its next step.</summary>
    public bool valid { get; private set; } = true;

    /// <summary>A record whose first call is one period from now.</summary>
    public DelayEventParam(float delayTime, Callback<int>? callback) : this(delayTime, false) => this.callback = callback;

    /// <summary>A record whose first call is now when use_first, else one period from now.</summary>
    public DelayEventParam(float delayTime, bool use_first)
    {
        this.delayTime = delayTime;
        float now = EngineLoop.Current.Time.Time;
        creatTime = nextTime = use_first ? now : now + delayTime;
    }

    /// <summary>Makes the call that is due at curTime, if any.</summary>
    public void Run(float curTime)
    {
        if (!valid || curTime < nextTime) return;
        nextTime = creatTime + delayTime * curTimes;
        callback?.Invoke(curTimes);
        curTimes++;
        valid = curTimes < runTimes;
    }

    /// <summary>Stops the record without another call.</summary>
    public void Break() => valid = false;
}
