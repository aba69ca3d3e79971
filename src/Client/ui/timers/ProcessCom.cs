using System.Globalization;

namespace Client;

/// <summary>
/// A progress of steps: step <see cref="cur_index"/> of <see cref="total"/>, plus the part of the
/// current step that a derived component reports through <see cref="GetProgress"/>, shown as a fill
/// and a percentage each frame while running.
/// </summary>
public class ProcessCom : BaseCom
{
    public UIText? progress_text;
    public UIImage? slider;
    /// <summary>Part of the whole done by the finished steps.</summary>
    public float process;
    /// <summary>Part of the whole one step makes.</summary>
    public float single_progress = 0.01f;
    int _cur_index = 100, _total = 100;

    public int cur_index
    {
        get => _cur_index;
        set
        {
            _cur_index = value;
            process = (float)value / _total;
        }
    }

    /// <summary>Number of steps; 0 or less counts as 10.</summary>
    public int total
    {
        get => _total;
        set
        {
            _total = value <= 0 ? 10 : value;
            single_progress = 1f / _total;
            process = (float)_cur_index / _total;
        }
    }

    /// <summary>Progress of the current step, 0 to 1; none here.</summary>
    public virtual float GetProgress() => 0;

    protected override void OnFrame()
    {
        if (!valid) return;
        float value = Math.Clamp(process + single_progress * GetProgress(), 0, 1);
        if (slider != null) slider.FillAmount = value;
        if (progress_text != null) progress_text.Text = string.Format(CultureInfo.InvariantCulture, "{0:p}", value);
    }
}
