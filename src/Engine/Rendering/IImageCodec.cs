namespace Engine.Rendering;

/// <summary>Turns image files into textures and textures into PNG files.</summary>
public interface IImageCodec
{
    /// <summary>
    /// Decodes PNG or JPEG bytes; damaged data logs an error and gives none. The texture is drawn as
    /// it is, so it releases its CPU copy once uploaded (<see cref="Texture.ReleasePixelsAfterUpload"/>).
    /// </summary>
    Texture? Decode(ReadOnlySpan<byte> data, string name = "");

    byte[] EncodePng(Texture texture);
}
