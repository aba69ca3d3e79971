using CsCheck;

namespace Fuzz;

/// <summary>
/// Inputs for a decoder: random bytes, and well-formed inputs with a few mutations each (bit flips,
/// boundary bytes, truncation, repeated and inserted runs), so that damage reaches past the first check.
/// </summary>
static class Inputs
{
    public const int MaxRandomLength = 4096;

    public static Gen<byte[]> For(Decoder decoder)
    {
        var random = Gen.Byte.Array[0, MaxRandomLength];
        if (decoder.Seeds.Length == 0) return random;
        var mutated = Gen.Int[0, decoder.Seeds.Length - 1].SelectMany(i => Gen.UInt.Array[1, 8].Select(ops => Mutate(decoder.Seeds[i], ops)));
        return Gen.Frequency((1, random), (4, mutated));
    }

    static readonly byte[] Boundary = [0x00, 0x01, 0x7F, 0x80, 0xFF, 0xFE, (byte)'"', (byte)'{', 0x0F];

    /// <summary>Each op word picks a kind (low 3 bits), a place (from the next bits) and a value.</summary>
    static byte[] Mutate(byte[] seed, uint[] ops)
    {
        var bytes = new List<byte>(seed);
        foreach (var op in ops)
        {
            if (bytes.Count == 0) { bytes.Add((byte)(op >> 8)); continue; }
            int at = (int)((op >> 3) % (uint)bytes.Count);
            byte value = (byte)(op >> 24);
            switch (op & 7)
            {
                case 0: case 1: bytes[at] ^= (byte)(1 << (int)(value & 7)); break;
                case 2: bytes[at] = Boundary[value % Boundary.Length]; break;
                case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                case 4: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(bytes.Count - at, 1 + value))); break;
                case 5: bytes.Insert(at, value); break;
                case 6: bytes.RemoveAt(at); break;
                default: for (int i = at; i < Math.Min(bytes.Count, at + 4); i++) bytes[i] = 0xFF; break;
            }
        }
        return bytes.ToArray();
    }
}
