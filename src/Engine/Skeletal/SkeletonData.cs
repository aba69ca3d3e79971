namespace Engine.Skeletal;

/// <summary>
/// A rig as loaded from its JSON form (docs/skeleton-format.md): bones in parent-first order, slots in
/// setup draw order, skins, events and animations. Shared by every <see cref="Skeleton"/> posed from it
/// and never changed after loading.
/// </summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, EventData[] events, SkeletalAnimation[] animations)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Events = events;
        Animations = animations;
        DefaultSkin = Array.Find(skins, s => s.Name == Skin.DefaultName);
    }

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyList<Skin> Skins { get; }
    /// <summary>The skin named "default", where attachments are looked up last; may be absent.</summary>
    public Skin? DefaultSkin { get; }
    public IReadOnlyList<EventData> Events { get; }
    public IReadOnlyList<SkeletalAnimation> Animations { get; }

    public BoneData? FindBone(string name) => Find(Bones, name, b => b.Name);
    public SlotData? FindSlot(string name) => Find(Slots, name, s => s.Name);
    public Skin? FindSkin(string name) => Find(Skins, name, s => s.Name);
    public EventData? FindEvent(string name) => Find(Events, name, e => e.Name);
    public SkeletalAnimation? FindAnimation(string name) => Find(Animations, name, a => a.Name);

    static T? Find<T>(IReadOnlyList<T> items, string name, Func<T, string> nameOf) where T : class
    {
        for (int i = 0; i < items.Count; i++) if (nameOf(items[i]) == name) return items[i];
        return null;
    }

    public override string ToString() => $"SkeletonData '{Name}'";
}

/// <summary>A bone's setup pose, in its parent's space: position, rotation in degrees, scale, length.</summary>
public sealed record BoneData(int Index, string Name, BoneData? Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY, float Length);

/// <summary>How a slot's pixels combine with what is below.</summary>
public enum SlotBlend : byte { Normal, Additive }

/// <summary>A slot's setup: the bone it rides on, its colour, the attachment it shows, its blend.</summary>
public sealed record SlotData(int Index, string Name, BoneData Bone, Color Color, string? Attachment, SlotBlend Blend);

/// <summary>A named event with the values it carries unless a key overrides them.</summary>
public sealed record EventData(string Name, int IntValue, float FloatValue, string StringValue);
