// One engine loop per process: tests that create loops run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

static class ClientStateAtLoad
{
    /// <summary>The client's reset snapshot is taken as the assembly loads, before any test changes a static.</summary>
#pragma warning disable CA2255 // a test assembly, not a library: its one start-up hook
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Take() => Client.ClientState.Reset();
}
