namespace Engine.Movies;

/// <summary>
/// Frames decoded ahead on a worker thread into a few fixed slots. The worker decodes in order,
/// skipping to the frame the player wants when it falls behind, and never more than the ring's size
/// ahead of it; the player takes the frame it wants if it is there, or keeps the one it shows, so it
/// never waits. Slot k holds frame f with f mod size = k: the worker writes frame f only once the
/// player has moved past f − size, and frames only grow, so a slot the player reads is never written.
/// The worker and the player share nothing else than the slots' stamps and the wanted frame.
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
            error = null;
            // fresh slots: a worker of the last start may still be finishing a frame into the old ones
            for (int i = 0; i < Size; i++)
            {
                slots[i] = new byte[file.FrameBytes];
                Volatile.Write(ref stamps[i], -1);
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

    /// <summary>Copies the frame into the pixels if the worker has it; false leaves them as they were.</summary>
    public bool TryTake(int frame, byte[] pixels)
    {
        var slot = slots[frame % Size];
        if (Volatile.Read(ref stamps[frame % Size]) != Stamp(Volatile.Read(ref generation), frame)) return false;
        Buffer.BlockCopy(slot, 0, pixels, 0, slot.Length);
        return true;
    }

    static long Stamp(long generation, int frame) => (generation << 32) | (uint)frame;

    void Work(long g)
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
                Volatile.Write(ref stamps[k], -1);
            }
            try { file.DecodeFrame(next, slot); }
            catch (MovieFormatException e)
            {
                lock (gate) if (generation == g) error = e.Message;
                return;
            }
            if (forceOpaque) for (int i = 3; i < slot.Length; i += 4) slot[i] = 255;
            lock (gate)
            {
                if (generation != g) return;
                Volatile.Write(ref stamps[k], Stamp(g, next));
            }
            Interlocked.Increment(ref Decoded);
            next++;
        }
    }

    public void Dispose() => Halt();
}
