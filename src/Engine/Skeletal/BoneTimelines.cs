namespace Engine.Skeletal;

/// <summary>What a bone timeline drives.</summary>
public enum BoneProperty : byte { Rotate, Translate, Scale }

/// <summary>
/// Keys of a bone's rotation (one value: degrees added to the setup rotation), translation (x, y added to
/// the setup position) or scale (x, y multiplying the setup scale).
/// </summary>
public sealed class BoneTimeline : Timeline
{
    readonly float[] values;
    readonly int width;

    internal BoneTimeline(int boneIndex, BoneProperty property, float[] times, Curve[] curves, float[] values)
        : base(times, curves)
    {
        BoneIndex = boneIndex;
        Property = property;
        this.values = values;
        width = property == BoneProperty.Rotate ? 1 : 2;
    }

    public int BoneIndex { get; }
    public BoneProperty Property { get; }
    public override long PropertyId => Id(1 + (int)Property, BoneIndex);

    /// <summary>The keyed values (one or two numbers) at the time; false before the first key.</summary>
    public bool ValueAt(float time, out float x, out float y)
    {
        int k = KeyAt(time);
        if (k < 0) { x = y = 0; return false; }
        float p = Progress(k, time);
        int i = k * width, j = Math.Min(k + 1, KeyCount - 1) * width;
        x = values[i] + (values[j] - values[i]) * p;
        y = width == 1 ? 0 : values[i + 1] + (values[j + 1] - values[i + 1]) * p;
        return true;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        var bone = skeleton.Bones[BoneIndex];
        var d = bone.Data;
        bool keyed = ValueAt(time, out float x, out float y);
        switch (Property)
        {
            case BoneProperty.Rotate:
                bone.Rotation = Mix(bone.Rotation, d.Rotation, keyed ? d.Rotation + x : d.Rotation, alpha, blend);
                break;
            case BoneProperty.Translate:
                bone.X = Mix(bone.X, d.X, keyed ? d.X + x : d.X, alpha, blend);
                bone.Y = Mix(bone.Y, d.Y, keyed ? d.Y + y : d.Y, alpha, blend);
                break;
            default:
                bone.ScaleX = Mix(bone.ScaleX, d.ScaleX, keyed ? d.ScaleX * x : d.ScaleX, alpha, blend);
                bone.ScaleY = Mix(bone.ScaleY, d.ScaleY, keyed ? d.ScaleY * y : d.ScaleY, alpha, blend);
                break;
        }
    }

    internal static float Mix(float current, float setup, float target, float alpha, MixBlend blend)
    {
        float from = blend == MixBlend.Setup ? setup : current;
        return from + (target - from) * alpha;
    }
}
