using System.Globalization;

namespace Client;

/// <summary>The numbers floating over the battle, written once per distinct value so a burst of hits makes no new text.</summary>
public static class BattleText
{
    // signed numbers already written, by sign and value; bounded by the distinct values a battle shows
    static readonly Dictionary<(char, uint), string> signed = new();

    public static string Signed(char sign, uint value)
    {
        if (signed.TryGetValue((sign, value), out var text)) return text;
        if (signed.Count >= 4096) signed.Clear();
        return signed[(sign, value)] = sign + value.ToString(CultureInfo.InvariantCulture);
    }
}
