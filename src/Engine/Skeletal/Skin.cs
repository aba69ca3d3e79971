namespace Engine.Skeletal;

/// <summary>
/// A set of attachments by slot and attachment name. A skeleton looks an attachment up in its current
/// skin, then in the skin named "default".
/// </summary>
public sealed class Skin
{
    public const string DefaultName = "default";
    readonly Dictionary<(int Slot, string Name), Attachment> attachments;

    internal Skin(string name, Dictionary<(int Slot, string Name), Attachment> attachments)
    {
        Name = name;
        this.attachments = attachments;
    }

    public string Name { get; }
    public int Count => attachments.Count;

    public Attachment? Get(int slotIndex, string name) => attachments.GetValueOrDefault((slotIndex, name));

    /// <summary>Every attachment with its slot index.</summary>
    public IEnumerable<(int Slot, Attachment Attachment)> All => attachments.Select(p => (p.Key.Slot, p.Value));
}
