namespace Engine.Skeletal;

/// <summary>A slot of a posed skeleton: the bone it rides on, its colour and the attachment it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Skeleton skeleton, Bone bone)
    {
        Data = data;
        Skeleton = skeleton;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    public Color Color { get; set; }
    public Attachment? Attachment { get; set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.Attachment == null ? null : Skeleton.GetAttachment(Data.Index, Data.Attachment);
    }

    public override string ToString() => Name;
}
