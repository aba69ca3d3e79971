/*
 * Serves a block of memory through the Stream interface, with reads and seeks all moving one
 * shared position.
 */
namespace Engine;

/// <summary>A read-only, seekable stream over memory, so decoders read bytes where they lie.</summary>
internal sealed class ReadOnlyMemoryStream(ReadOnlyMemory<byte> memory) : Stream
{
    long position;
    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => memory.Length;
    /// <summary>
    /// Clamping keeps position within 0 to Length, which the slice and int casts in the reads rely
    /// on; 12 over 10 bytes becomes 10.
    /// </summary>
    public override long Position { get => position; set => position = Math.Clamp(value, 0, memory.Length); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // With 10 bytes, position 8 and a buffer of 4, n is 2; at the end it is 0, which tells
        // callers the stream is finished.
        int n = (int)Math.Min(buffer.Length, memory.Length - position);
        memory.Span.Slice((int)position, n).CopyTo(buffer);
        position += n;
        return n;
    }

    public override int ReadByte() => position < memory.Length ? memory.Span[(int)position++] : -1;

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => position + offset,
        _ => memory.Length + offset,
    };

    /// <summary>
    /// Nothing is ever written, so there is nothing to flush.
    /// </summary>
    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
