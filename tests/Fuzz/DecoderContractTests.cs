using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Xunit.Abstractions;

namespace Fuzz;

/// <summary>
/// Every decoder holds its contract on random and mutated input: only its documented error type
/// escapes, and each input ends in bounded time and allocation. The run is fixed by a seed, so the
/// same inputs meet the decoders each time; FUZZ_INPUTS and FUZZ_SEED give a longer or another run
/// (README, "Fuzzing"). The figures of each run go to the test output.
/// </summary>
public sealed class DecoderContractTests(ITestOutputHelper output)
{
    const string CiSeed = "0000b8xuLS31";
    const int CiInputs = 1500;

    /// <summary>Far above any decoder's normal cost; an input past it is a hang, not a slow case.</summary>
    static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    /// <summary>Inputs are at most a few KB: no decoder may allocate more than this on one.</summary>
    const long AllocationLimit = 64L * 1024 * 1024;

    public static TheoryData<string> Names => new(Decoders.All.Select(d => d.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void A_decoder_throws_only_its_documented_error_within_bounded_time_and_allocation(string name)
    {
        var decoder = Decoders.All.Single(d => d.Name == name);
        int inputs = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_INPUTS"), out var n) ? n : CiInputs;
        var seed = Environment.GetEnvironmentVariable("FUZZ_SEED") is { Length: > 0 } s ? s : CiSeed;
        var gen = Inputs.For(decoder);
        var pcg = PCG.Parse(seed);
        var breaks = new List<string>();
        var worstTime = TimeSpan.Zero;
        long worstAllocation = 0;
        var filter = Log.Filter;
        Log.Filter = LogLevel.Exception; // the decoders' error lines for damaged input are expected by the thousand
        try
        {
            for (int i = 0; i < inputs; i++)
            {
                var input = gen.Generate(pcg, null, out _);
                long before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                try { decoder.Run(input); }
                catch (Exception e) when (!decoder.Keeps(e))
                {
                    if (breaks.Count < 5) breaks.Add($"input {i} ({input.Length} bytes: {Convert.ToHexString(input.AsSpan(0, Math.Min(32, input.Length)))}…): {e.GetType().Name}: {e.Message}");
                    else breaks.Add("");
                }
                catch (Exception) { /* its documented error */ }
                clock.Stop();
                worstTime = clock.Elapsed > worstTime ? clock.Elapsed : worstTime;
                worstAllocation = Math.Max(worstAllocation, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        finally { Log.Filter = filter; }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz {decoder.Name}: {inputs} inputs, seed {seed}, {breaks.Count} contract breaks, worst {worstTime.TotalMilliseconds:F2} ms, worst {worstAllocation / 1024.0:F0} KB allocated"));
        Assert.True(breaks.Count == 0, $"{breaks.Count} inputs broke the contract of {decoder.Name}:\n" + string.Join("\n", breaks.Where(b => b.Length > 0)));
        Assert.True(worstTime < HangLimit, $"{decoder.Name} took {worstTime} on one input");
        Assert.True(worstAllocation < AllocationLimit, $"{decoder.Name} allocated {worstAllocation} bytes on one input");
    }
}
