/*
 * Writes keyed slot state straight into the skeleton it is given: a slot's colour, its attachment,
 * or the shared draw order. Each Apply looks up the key in force with KeyAt and treats -1 as the
 * setup pose. Only colour goes on to interpolate and to use alpha and blend; the other two
 * overwrite the pose whatever those arguments are.
 */
namespace Engine.Skeletal;

/// <summary>Keys of a slot's colour (four numbers) or alpha alone (one number), replacing the setup colour.</summary>
public sealed class SlotColorTimeline : Timeline
{
    readonly float[] values;
    readonly bool alphaOnly;

    internal SlotColorTimeline(int slotIndex, bool alphaOnly, float[] times, Curve[] curves, float[] values)
        : base(times, curves)
    {
        SlotIndex = slotIndex;
        this.alphaOnly = alphaOnly;
        this.values = values;
    }

    public int SlotIndex { get; }
    /// <summary>
    /// Alpha-only and full-colour keys of one slot get different ids, so they count as separate
    /// properties.
    /// </summary>
    public override long PropertyId => Id(alphaOnly ? 5 : 4, SlotIndex);

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        var slot = skeleton.Slots[SlotIndex];
        var setup = slot.Data.Color;
        var target = setup;
        int k = KeyAt(time);
        if (k >= 0)
        {
            float p = Progress(k, time);
            // Values lie flat, w per key. The next key is capped at the last: with 3 colour keys,
            // k = 1 gives i = 4, j = 8, while k = 2 gives i = j = 8, so the last value holds.
            int w = alphaOnly ? 1 : 4, i = k * w, j = Math.Min(k + 1, KeyCount - 1) * w;
            float V(int o) => values[i + o] + (values[j + o] - values[i + o]) * p;
            target = alphaOnly ? setup.WithAlpha(V(0)) : new Color(V(0), V(1), V(2), V(3));
        }
        // Before the first key the target is the setup colour, so Replace fades the current colour
        // back towards it by alpha.
        var from = blend == MixBlend.Setup ? setup : slot.Color;
        slot.Color = Color.Lerp(from, target, alpha);
    }
}

/// <summary>Keys of the attachment a slot shows (or none); it jumps from key to key.</summary>
public sealed class AttachmentTimeline : Timeline
{
    readonly string?[] names;

    internal AttachmentTimeline(int slotIndex, float[] times, string?[] names)
        : base(times, new Curve[times.Length])
    {
        SlotIndex = slotIndex;
        this.names = names;
    }

    public int SlotIndex { get; }
    public override long PropertyId => Id(6, SlotIndex);
    public override bool IsDiscrete => true;

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        var slot = skeleton.Slots[SlotIndex];
        int k = KeyAt(time);
        // A null name, keyed or from the setup data, empties the slot.
        var name = k < 0 ? slot.Data.Attachment : names[k];
        slot.Attachment = name == null ? null : skeleton.GetAttachment(SlotIndex, name);
    }
}

/// <summary>Keys of the whole draw order: each key lists every slot index from back to front.</summary>
public sealed class DrawOrderTimeline : Timeline
{
    readonly int[][] orders;

    internal DrawOrderTimeline(float[] times, int[][] orders)
        : base(times, new Curve[times.Length]) => this.orders = orders;

    public override long PropertyId => Id(7, 0);
    public override bool IsDiscrete => true;

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        int k = KeyAt(time);
        var slots = skeleton.Slots;
        var drawOrder = skeleton.DrawOrder;
        // Refills the skeleton's array in place, so each order needs at least drawOrder.Length
        // valid slot indexes; { 2, 0, 1 } puts slot 2 rearmost.
        for (int i = 0; i < drawOrder.Length; i++) drawOrder[i] = slots[k < 0 ? i : orders[k][i]];
    }
}
