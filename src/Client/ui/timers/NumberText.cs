using System.Globalization;

namespace Client;

/// <summary>
/// A number that rolls toward its target: each change is spread over frames, a thousandth of it times
/// <see cref="speed"/> per frame (at least 1), in compact notation (K, M, G, B, T).
/// </summary>
public class NumberText : Component
{
    /// <summary>Digits kept by the compact notation.</summary>
    public int keep;
    /// <summary>Thousandths of a change shown per frame.</summary>
    public int speed = 20;
    public long end_long_value;
    /// <summary>A format the number goes into as {0}; empty for the number alone.</summary>
    public string format = "";
    public UIText? text;
    public bool need_change;
    public long delta_once;
    public long cur_long_value;
    public bool is_add = true;
    /// <summary>A "+" before positive values.</summary>
    public bool show_add;

    protected override void OnCreate() => text ??= GetComponent<UIText>();

    public void AddValue(long value)
    {
        if (value == 0) return;
        if (cur_long_value != end_long_value) cur_long_value = end_long_value;
        end_long_value += value;
        is_add = value > 0;
        long scaled = value * speed;
        delta_once = Math.Abs(scaled) >= 1000 ? scaled / 1000 : Math.Sign(value);
        need_change = true;
        Show();
    }

    public void SetValue(long value) => AddValue(value - end_long_value);

    public void InitValue(long value)
    {
        cur_long_value = end_long_value = value;
        need_change = false;
        Show();
    }

    protected override void OnFrame()
    {
        if (!need_change) return;
        if (cur_long_value == end_long_value)
        {
            need_change = false;
            return;
        }
        cur_long_value += delta_once;
        if (is_add ? cur_long_value > end_long_value : cur_long_value < end_long_value) cur_long_value = end_long_value;
        Show();
    }

    void Show()
    {
        if (text == null) return;
        var number = show_add ? Util.GetLongNumerStrWithAdd(cur_long_value, keep) : Util.GetLongNumerStr(cur_long_value, keep);
        text.Text = string.IsNullOrEmpty(format) ? number : string.Format(CultureInfo.InvariantCulture, format, number);
    }
}
