using System.Globalization;
using System.Text;

namespace Client.Tests.res;

/// <summary>Stands in for the backend's PNG codec: "W,H" in text makes a blank texture of that size.</summary>
sealed class SizeCodec : IImageCodec
{
    public Texture? Decode(ReadOnlySpan<byte> data, string name = "")
    {
        var wh = Encoding.ASCII.GetString(data).Split(',');
        return new Texture(int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture), null, name);
    }

    public byte[] EncodePng(Texture texture) => throw new NotSupportedException();
}
