namespace Engine.Skeletal;

/// <summary>
/// One posed instance of <see cref="SkeletonData"/>: bones, slots, the current draw order and skin, and a
/// colour that tints (and fades) the whole. Animations write local poses; <see cref="UpdateWorldTransform"/>
/// then places every bone in skeleton space.
/// </summary>
public sealed class Skeleton
{
    readonly Bone[] bones;
    readonly Slot[] slots;
    readonly Slot[] drawOrder;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        bones = new Bone[data.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.Bones[i];
            bones[i] = new Bone(bd, bd.Parent == null ? null : bones[bd.Parent.Index]);
        }
        slots = new Slot[data.Slots.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(data.Slots[i], this, bones[data.Slots[i].Bone.Index]);
        drawOrder = (Slot[])slots.Clone();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => bones;
    public IReadOnlyList<Slot> Slots => slots;
    /// <summary>Slots from back to front; a draw-order key rearranges it.</summary>
    public Slot[] DrawOrder => drawOrder;
    public Skin? Skin { get; private set; }
    /// <summary>Multiplies every slot's colour; its alpha fades the skeleton.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Bones, slots and draw order back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        slots.CopyTo(drawOrder, 0);
        foreach (var s in slots) s.SetToSetupPose();
    }

    /// <summary>Places every bone in skeleton space; bones are stored parent first.</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorldTransform();
    }

    public Bone? FindBone(string name) => Data.FindBone(name) is { } d ? bones[d.Index] : null;
    public Slot? FindSlot(string name) => Data.FindSlot(name) is { } d ? slots[d.Index] : null;

    /// <summary>
    /// Changes the skin. Slots showing an attachment of the old skin (or none, from the first skin on)
    /// take the attachment of the same name from the new one.
    /// </summary>
    public void SetSkin(string? name)
    {
        Skin? skin = null;
        if (name != null) skin = Data.FindSkin(name) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no skin \"{name}\"", nameof(name));
        Skin = skin;
        foreach (var s in slots)
            if (s.Data.Attachment != null) s.Attachment = GetAttachment(s.Data.Index, s.Data.Attachment);
    }

    /// <summary>The attachment of a slot by name: from the current skin, else from the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.Get(slotIndex, name) ?? Data.DefaultSkin?.Get(slotIndex, name);

    /// <summary>Shows an attachment (or none) in a slot; an unknown slot or attachment is an error.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no slot \"{slotName}\"", nameof(slotName));
        slot.Attachment = attachmentName == null ? null
            : GetAttachment(slot.Data.Index, attachmentName) ?? throw new ArgumentException($"slot \"{slotName}\" has no attachment \"{attachmentName}\"", nameof(attachmentName));
    }

    public override string ToString() => $"Skeleton '{Data.Name}'";
}
