namespace Fuzz;

/// <summary>
/// One decoder of outside or stored bytes under fuzzing: how to run it on an input, the exception
/// types its summary promises (nothing else may escape), and well-formed inputs that mutations start from.
/// </summary>
public sealed record Decoder(string Name, Action<byte[]> Run, Type[] Contract, byte[][] Seeds)
{
    public bool Keeps(Exception e) => Contract.Any(t => t.IsInstanceOfType(e));

    public override string ToString() => Name;
}
