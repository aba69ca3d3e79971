using System.Globalization;

namespace Client;

/// <summary>
/// A health bar of stacked segments (a boss bar): segments count up as hit points fall, and the bar
/// drains towards each target in turn, segment by segment, emptying a segment, showing the next one
/// full with its own sprite (the sprites cycle through <see cref="Total"/> of them) and telling
/// <see cref="call_back"/> its number. A target several segments away drains proportionally faster.
/// </summary>
public sealed class MultipleHPCom : Component
{
    /// <summary>A target: a fill on a segment, and the speed multiplier it drains at.</summary>
    public sealed class HPParam
    {
        public int index;
        public float percentage;
        public float speed = 1;
        public bool is_end;
    }

    public string AtlasName = "";
    public string ImageNameHead = "";
    public int Total;
    public UIImage? image;
    public int CurIndex;
    public float CurPercentage;
    /// <summary>Fill units per second at a multiplier of 1.</summary>
    public float speed = 2;
    public DelegateInt? call_back;
    public float use_speed;
    public Queue<HPParam> list = new();
    public HPParam? CurStatus;

    protected override void OnCreate() => image ??= GetComponent<UIImage>();

    /// <summary>Shows segment index at fill percentage at once, with nothing left to animate.</summary>
    public void Init(int index, float percentage)
    {
        list.Clear();
        CurStatus = null;
        CurIndex = index;
        CurPercentage = percentage;
        ApplyFill();
        UpdateSprite();
    }

    /// <summary>A new target: fill percentage on segment index, after those already waiting.</summary>
    public void AddParam(int index, float percentage)
    {
        int from = list.Count > 0 ? list.Last().index : CurIndex;
        // a target behind the bar is dropped when it comes up; it never drives the fill backwards
        var param = new HPParam { index = index, percentage = percentage, speed = Math.Max(1, index - from + 1) };
        if (CurStatus != null) list.Enqueue(param);
        else Start(param);
    }

    void Start(HPParam param)
    {
        CurStatus = param;
        use_speed = speed * param.speed;
    }

    protected override void OnFrame() => Advance(SceneObject.Loop.Time.DeltaTime);

    /// <summary>Runs the bar on by a delta in seconds (the frame does this itself).</summary>
    public void Advance(float delta)
    {
        if (CurStatus is not { } target) return;
        float step = delta * use_speed;
        if (target.index == CurIndex)
        {
            bool up = target.percentage > CurPercentage;
            CurPercentage += up ? step : -step;
            if (up ? CurPercentage >= target.percentage : CurPercentage <= target.percentage)
            {
                CurPercentage = target.percentage;
                target.is_end = true;
            }
        }
        else if (target.index > CurIndex)
        {
            CurPercentage = MathF.Max(0, CurPercentage - step);
            if (CurPercentage == 0)
            {
                target.is_end = true;
                CurIndex++;
                CurPercentage = 1;
                call_back?.Invoke(CurIndex);
                UpdateSprite();
            }
        }
        ApplyFill();
        if (target.index == CurIndex && target.percentage == CurPercentage)
        {
            if (list.Count > 0) Start(list.Dequeue());
            else
            {
                CurStatus = null;
                list.Clear();
            }
        }
        if (CurStatus != null && CurStatus.index < CurIndex)
        {
            CurStatus = null;
            list.Clear();
        }
    }

    void ApplyFill()
    {
        if (image != null) image.FillAmount = CurPercentage;
    }

    /// <summary>The sprite of the current segment: the prefix and (CurIndex − 1) modulo Total.</summary>
    void UpdateSprite()
    {
        if (image == null || string.IsNullOrEmpty(AtlasName)) return;
        int n = Total > 0 ? (CurIndex - 1) % Total : CurIndex - 1;
        UIUtil.SetAtlasImage(image.Node, AtlasName, ImageNameHead + n.ToString(CultureInfo.InvariantCulture));
    }
}
