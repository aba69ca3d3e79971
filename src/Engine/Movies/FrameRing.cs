namespace Engine.Movies;

/// <summary>
/// Frames decoded ahead on a worker thread into a few fixed slots (frame f in slot f mod size). The
/// worker decodes in order, jumping to the frame the player wants when it has fallen behind, and
/// never more than the ring's size ahead of it. The player takes the latest decoded frame that is
/// due, or keeps the one it shows, so it need not wait, and a slow worker still shows every frame it
/// manages; a player whose frames must be exact waits for the one due instead. A slot's stamp (generation and frame) changes only under the lock, and the player copies
/// under it, so the worker never writes a slot while it is read: it marks the slot empty first.
/// </summary>
internal sealed class FrameRing : IDisposable
{
    public const int Size = 4;
    readonly byte[][] slots = new byte[Size][];
    readonly long[] stamps = new long[Size];
    readonly object gate = new();
    MovieFile? movie;
    bool opaque;
    long generation;
    int wanted;
    bool ended;
    string? error;
    Thread? worker;

    /// <summary>Frames the worker has decoded since the ring was made (for measurement).</summary>
    public long Decoded;

    /// <summary>Starts decoding a movie from its first frame; a decoding already running is abandoned.</summary>
    public void Start(MovieFile file, bool forceOpaque)
    {
        lock (gate)
        {
            generation++;
            movie = file;
            opaque = forceOpaque;
            wanted = 0;
            ended = false;
            error = null;
            // fresh slots: a worker of the last start may still be finishing a frame into the old ones
            for (int i = 0; i < Size; i++)
            {
                slots[i] = new byte[file.FrameBytes];
                stamps[i] = -1;
            }
            Monitor.PulseAll(gate);
            long g = generation;
            worker = new Thread(() => Work(g)) { IsBackground = true, Name = "movie frames" };
            worker.Start();
        }
    }

    /// <summary>Abandons the decoding; the worker ends on its own.</summary>
    public void Halt()
    {
        lock (gate)
        {
            generation++;
            movie = null;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Why the worker stopped, when a frame did not decode.</summary>
    public string? Error { get { lock (gate) return error; } }

    /// <summary>The player wants this frame next (and no earlier one again).</summary>
    public void Want(int frame)
    {
        if (frame <= Volatile.Read(ref wanted)) return;
        lock (gate)
        {
            if (frame > wanted) wanted = frame;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Returns once the frame is decoded, or once the decoding has stopped (halted, failed or at its end).</summary>
    public void WaitFor(int frame)
    {
        lock (gate)
        {
            long g = generation;
            long stamp = (g << 32) | (uint)frame;
            while (generation == g && movie != null && !ended && Array.IndexOf(stamps, stamp) < 0) Monitor.Wait(gate);
        }
    }

    /// <summary>
    /// Copies the latest decoded frame after <paramref name="after"/> and up to <paramref name="upTo"/>
    /// into the pixels and returns its number; -1, with the pixels as they were, when there is none.
    /// </summary>
    public int TakeLatest(int after, int upTo, byte[] pixels)
    {
        lock (gate)
        {
            int best = -1, at = -1;
            for (int k = 0; k < Size; k++)
            {
                long s = stamps[k];
                if (s >> 32 != generation) continue;
                int f = (int)(uint)s;
                if (f > after && f <= upTo && f > best) (best, at) = (f, k);
            }
            if (best >= 0) Buffer.BlockCopy(slots[at], 0, pixels, 0, slots[at].Length);
            return best;
        }
    }

    void Work(long g)
    {
        try { Decode(g); }
        finally
        {
            lock (gate)
            {
                if (generation == g) ended = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    void Decode(long g)
    {
        int next = 0;
        while (true)
        {
            MovieFile file;
            bool forceOpaque;
            byte[] slot;
            int k;
            lock (gate)
            {
                while (generation == g && movie != null && next < movie.FrameCount && next >= wanted + Size) Monitor.Wait(gate);
                if (generation != g || movie == null || next >= movie.FrameCount) return;
                next = Math.Max(next, wanted);
                file = movie;
                forceOpaque = opaque;
                k = next % Size;
                slot = slots[k];
                stamps[k] = -1;
            }
            try { file.DecodeFrame(next, slot); }
            catch (Exception e) // an exception left on this thread would end the process: every one ends the play instead
            {
                var why = e is MovieFormatException ? e.Message : $"frame {next} does not decode: {e.GetType().Name}: {e.Message}";
                lock (gate) if (generation == g) error = why;
                return;
            }
            if (forceOpaque) for (int i = 3; i < slot.Length; i += 4) slot[i] = 255;
            lock (gate)
            {
                if (generation != g) return;
                stamps[k] = (g << 32) | (uint)next;
                Monitor.PulseAll(gate);
            }
            Interlocked.Increment(ref Decoded);
            next++;
        }
    }

    public void Dispose() => Halt();
}
