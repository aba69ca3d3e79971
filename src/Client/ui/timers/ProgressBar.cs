using System.Globalization;

namespace Client;

/// <summary>
/// A bar that runs from one value to another over <see cref="expected_time"/> seconds, showing the
/// fill and a percentage text. Every progress set starts its own run, so it ends exactly on its end
/// value after that time, whether it rises or falls.
/// </summary>
public class ProgressBar : BaseCom
{
    public float expected_time = 3;
    /// <summary>Factor from the value to the number shown.</summary>
    public float ratio = 100;
    public string str_format = "{0:F0}%%";
    public UIImage? com_image;
    public UIText? com_text;
    public float _begin_value, _delta_value, _cur_value, _end_value;
    /// <summary>Kept for scripts that set it; the bar does not call it.</summary>
    public DelegateString? str_callback;
    /// <summary>Seconds run of the current progress.</summary>
    public float _process_time;
    /// <summary>The progress shown before the first frame when scripts set none.</summary>
    public float test_cur_value = 0.1f, test_end_value = 1;
    bool set;

    protected override void OnFirstFrame()
    {
        if (!set) SetProgress(test_cur_value, test_end_value);
    }

    public void SetProgress(float cur_value, float end_value)
    {
        set = true;
        valid = true;
        _cur_value = _begin_value = cur_value;
        _end_value = end_value;
        _delta_value = end_value - cur_value;
        _process_time = 0;
        Show();
    }

    protected override void OnFrame()
    {
        if (!valid) return;
        _process_time += SceneObject.Loop.Time.DeltaTime;
        float t = expected_time > 0 ? Math.Min(1, _process_time / expected_time) : 1;
        _cur_value = t >= 1 ? _end_value : _begin_value + _delta_value * t;
        Show();
        if (t >= 1) valid = false;
    }

    void Show()
    {
        if (com_image != null) com_image.FillAmount = _cur_value;
        if (com_text != null) com_text.Text = string.Format(CultureInfo.InvariantCulture, str_format, _cur_value * ratio);
    }
}
