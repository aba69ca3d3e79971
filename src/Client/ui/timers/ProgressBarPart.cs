
namespace Client;

/// <summary>A fill image showing a value out of a maximum; a record inside the components that use it.</summary>
public class ProgressBarPart
{
    /// <summary>The part is used.</summary>
    public bool valid;
    public UIImage? image;
    public float max_value;
    public float cur_value;

    public void Init(float cur, float max)
    {
        if (max <= 0) Util.LogError("最大值不能小余等于 0");
        max_value = max;
        UpdateValue(cur);
    }

    /// <summary>Shows cur out of the maximum; an empty bar for a maximum of 0 or less.</summary>
    public void UpdateValue(float cur)
    {
        cur_value = cur;
        if (image != null) image.FillAmount = max_value > 0 ? cur / max_value : 0;
    }
}
