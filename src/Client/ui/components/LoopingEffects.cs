
namespace Client;

/// <summary>A glint: the image's alpha runs up and down between two values for ever.</summary>
public class Glint : Component
{
    public bool bvalid = true;
    public UIImage? image;
    public Color color;
    /// <summary>Rising now.</summary>
    public bool badd = true;
    public float speed = 0.7f, min = 0.15f, max = 0.85f;

    protected override void OnCreate()
    {
        image ??= GetComponent<UIImage>();
        if (image != null) color = image.Color;
    }

    protected override void OnFrame()
    {
        if (!bvalid || image == null) return;
        float step = speed * SceneObject.Loop.Time.DeltaTime;
        color.A = badd ? Math.Min(max, color.A + step) : Math.Max(min, color.A - step);
        if (color.A >= max) badd = false;
        else if (color.A <= min) badd = true;
        image.Color = color;
    }
}

/// <summary>A breathing light: the graphic fades down and back up for ever while playing.</summary>
public class UIBreathingLight : Component
{
    public float duration = 1, minAlpha, maxAlpha = 1;
    public bool autoPlay;
    public UIWidget? _graphic;
    public Tween _tween;

    public void Play()
    {
        _tween.Cancel();
        if ((_graphic ??= GetComponent<UIWidget>()) is not { } g) return;
        Vantor.ShortcutExtensions.SetAlpha(g, maxAlpha);
        _tween = Tweens.FloatValue(maxAlpha, minAlpha, duration, a => Vantor.ShortcutExtensions.SetAlpha(g, a), this).Repeat(-1, RepeatMode.PingPong);
    }

    public void Stop() => _tween.Cancel();

    protected override void OnActivate()
    {
        if (autoPlay) Play();
    }

    protected override void OnDeactivate() => Stop();
}

/// <summary>A floating bob: the node moves up and down by <see cref="Range"/>, slower away from the middle, one step per frame.</summary>
public class FlotageCom : Component
{
    public float Speed = 0.4f, Range = 8, MoveDis;
    public bool IsUp = true;
    public float CurrtSpeed;
    public UINode? ThisRectTran;
    public float oldY;

    protected override void OnCreate()
    {
        ThisRectTran ??= Node as UINode;
        oldY = ThisRectTran?.AnchoredPosition.Y ?? 0;
    }

    protected override void OnFrame()
    {
        if (ThisRectTran == null) return;
        CurrtSpeed = Speed * Range / (2 * Math.Abs(MoveDis) + Range);
        float step = IsUp ? CurrtSpeed : -CurrtSpeed;
        MoveDis += step;
        ThisRectTran.AnchoredPosition += new System.Numerics.Vector2(0, step);
        if (IsUp && MoveDis >= Range) IsUp = false;
        else if (!IsUp && MoveDis <= -Range) IsUp = true;
    }
}

/// <summary>A frame animation: the image shows the sprites of a list in turn, one every <see cref="interval_time"/> seconds.</summary>
public class FrameAnimation : Component
{
    public UIImage? image;
    public List<Sprite?> list = new();
    public int cur_index;
    /// <summary>Activation starts again from the first sprite.</summary>
    public bool breset;
    public float interval_time = 0.03f;
    public float next_time;

    protected override void OnActivate()
    {
        image ??= GetComponent<UIImage>();
        next_time = TimeUtil.ftime + interval_time;
        if (breset) cur_index = 0;
        Show();
    }

    protected override void OnFrame()
    {
        if (list.Count == 0 || TimeUtil.ftime < next_time) return;
        cur_index = (cur_index + 1) % list.Count;
        next_time += interval_time;
        Show();
    }

    void Show()
    {
        if (image != null && list.Count > 0) image.Sprite = list[Math.Clamp(cur_index, 0, list.Count - 1)];
    }
}

/// <summary>Reveals an image through its material's alpha cut-off, from nothing to all.</summary>
public class TextureSampleAnim : Component
{
    public Material? material;
    public const string Cutoff = Material.CutoffProperty;
    public UIImage? _image;

    public Tween Play(float duration)
    {
        if ((_image ??= GetComponent<UIImage>()) is not { } image || material == null) return default;
        image.Material = material;
        var m = material;
        m.SetFloat(Cutoff, 0);
        return Tweens.FloatValue(0, 1, duration, v => m.SetFloat(Cutoff, v), this);
    }

    public void ResetMaterial()
    {
        if ((_image ??= GetComponent<UIImage>()) is { } image) image.Material = null;
    }
}
