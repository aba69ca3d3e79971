using System.Globalization;

namespace Client;

/// <summary>
/// A fill and a percentage text that move to a value over a time after a delay, on the fixed step,
/// and tell a script callback each value.
/// </summary>
public class SliderCom : BaseCom
{
    public UIImage? image;
    public UIText? text;
    public string format = "{0}%";
    public DelegateFloat? fcallback;
    /// <summary>Seconds a run takes; 0 or less ends a run at its first step.</summary>
    public float process_time = 1;
    public bool bdelay;
    public float change_value, _cur_value, value_begin, time_begin;

    public float cur_value
    {
        get => _cur_value;
        set
        {
            _cur_value = value;
            if (text != null) text.Text = string.Format(CultureInfo.InvariantCulture, format, (value * 100).ToString("0.##", CultureInfo.InvariantCulture));
            if (image != null) image.FillAmount = value;
            fcallback?.Invoke(value);
        }
    }

    public void SetValue(float v) => cur_value = v;

    public void RunTo(float tv, float processtime, float delayTime)
    {
        cur_value = _cur_value;
        value_begin = _cur_value;
        process_time = processtime;
        change_value = tv - value_begin;
        bdelay = delayTime != 0;
        time_begin = TimeUtil.ftime + delayTime;
        valid = true;
    }

    public void FromTo(float fv, float tv, float processtime, float delayTime)
    {
        cur_value = fv;
        RunTo(tv, processtime, delayTime);
    }

    protected override void OnFixedStep()
    {
        if (!valid) return;
        float now = TimeUtil.ftime;
        if (now < time_begin) return;
        float e = Math.Min(process_time, now - time_begin);
        bool done = e >= process_time;
        cur_value = done ? value_begin + change_value : value_begin + change_value * e / process_time;
        if (!done) return;
        valid = false;
        CallBack();
    }
}
