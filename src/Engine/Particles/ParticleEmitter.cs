using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Particles;

/// <summary>
/// Emits small sprites that fly off, change size and colour over their life and vanish. It starts
/// emitting when activated (from the start of its cycle again on each activation), emits a steady
/// rate per second plus bursts at set times of each cycle, and draws with its own sorting layer and
/// order, its sprite or texture, and its material. Particles live in the local plane of the node,
/// so they move with it; below a clip rectangle of the UI (a scroll view), or with a clip rectangle
/// in their material, they are cut at its edges.
/// </summary>
public sealed class ParticleEmitter : Component, IDrawable, IRenderer
{
    Particle[] particles = Array.Empty<Particle>();
    int count;
    double cycleTime, rateCarry;
    bool emitting;
    readonly Random random = new();

    /// <summary>Starts emitting whenever the component becomes active.</summary>
    public bool PlayOnActivate { get; set; } = true;
    /// <summary>Runs cycle after cycle; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; set; } = 5f;
    public float RatePerSecond { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Units per second at emission.</summary>
    public float StartSpeed { get; set; } = 1f;
    /// <summary>Direction of emission in degrees (0 along x, 90 up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    /// <summary>Particles start at random points within this radius of the node.</summary>
    public float Radius { get; set; }
    /// <summary>Added to every particle's velocity each second.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Size in units at emission, scaled from SizeAtBirth to SizeAtDeath over the particle's life.</summary>
    public float StartSize { get; set; } = 0.1f;
    public float SizeAtBirth { get; set; } = 1f;
    public float SizeAtDeath { get; set; } = 1f;
    public ColorRange StartColor { get; set; } = new(Color.White);
    /// <summary>Multiplies the start colour, from birth to death.</summary>
    public Color ColorAtBirth { get; set; } = Color.White;
    public Color ColorAtDeath { get; set; } = Color.White;
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>Drawn from this sprite, or else the whole texture, or else as plain squares.</summary>
    public Sprite? Sprite { get; set; }
    public Texture? Texture { get; set; }
    /// <summary>Blend, effect and tint; without one the particles blend normally.</summary>
    public Material? Material { get; set; }
    /// <summary>Kept for pointer hits on world objects; nothing in the world receives them yet.</summary>
    public bool RaycastTarget { get; set; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UnscaledTime { get; set; }

    public string SortingLayerName { set => SortingLayer = SortingLayers.ValueOf(value); }

    public int ParticleCount => count;
    /// <summary>Particles emitted since the last restart.</summary>
    public int EmittedCount { get; private set; }
    public bool IsEmitting => emitting;

    /// <summary>Starts from the beginning of a cycle with no particles; bursts at time zero come out now.</summary>
    public void Restart()
    {
        Clear();
        cycleTime = 0;
        rateCarry = 0;
        EmittedCount = 0;
        emitting = true;
        EmitBursts(-1, 0);
    }

    /// <summary>Stops emitting; particles already out live on unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, outside the rate and bursts.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < MaxParticles; i++) Spawn();
    }

    protected override void OnActivate() { if (PlayOnActivate) Restart(); }
    protected override void OnDeactivate() => Stop(clear: true);

    protected override void OnFrame()
    {
        var clock = SceneObject.Loop.Time;
        Simulate(UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Advances the particles and the emission by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        int w = 0;
        var g = Gravity * dt;
        for (int r = 0; r < count; r++)
        {
            ref var p = ref particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            if (w != r) particles[w] = p;
            w++;
        }
        count = w;
        if (!emitting) return;
        double before = cycleTime;
        cycleTime += dt;
        rateCarry += RatePerSecond * (double)dt;
        int due = (int)Math.Floor(rateCarry + 1e-6);
        rateCarry -= due;
        Emit(due);
        float duration = Math.Max(Duration, 1e-3f);
        while (true)
        {
            EmitBursts(before, Math.Min(cycleTime, duration));
            if (cycleTime < duration) break;
            if (!Looping) { emitting = false; break; }
            cycleTime -= duration;
            before = -1;
        }
    }

    /// <summary>Bursts whose time lies in (from, to].</summary>
    void EmitBursts(double from, double to)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].Time > from && bursts[i].Time <= to) Emit(bursts[i].Count);
    }

    void Spawn()
    {
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(MaxParticles, 1)));
        float angle = (Direction + ((float)random.NextDouble() - 0.5f) * Spread) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float at = Radius * MathF.Sqrt((float)random.NextDouble());
        float around = (float)random.NextDouble() * 2f * MathF.PI;
        var range = StartColor;
        particles[count++] = new Particle
        {
            Position = new Vector2(MathF.Cos(around), MathF.Sin(around)) * at,
            Velocity = dir * StartSpeed,
            Lifetime = Math.Max(Lifetime, 1e-3f),
            Size = StartSize,
            Color = Color.Lerp(range.Min, range.Max, (float)random.NextDouble()),
        };
        EmittedCount++;
    }

    public void Draw(DrawList list)
    {
        int seq = list.NextSequence();
        if (count == 0) return;
        var canvas = CanvasAbove();
        var cam = list.Camera;
        if (canvas == null && cam == null) return;
        bool clipped = UIClipRect.TryGetClip(Node, out var clip);
        var projection = new Projection(canvas, cam, list.ScreenHeight);
        Material?.ClipTo(projection, ref clip, ref clipped);
        var texture = Sprite?.Texture ?? Texture ?? Material?.MainTexture;
        var uv = Sprite?.Uv ?? new Rect(0, 0, 1, 1);
        var m = Node.WorldMatrix;
        var key = new SortKey(SortingLayer, SortingOrder, seq);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float life = p.Age / p.Lifetime;
            float half = p.Size * (SizeAtBirth + (SizeAtDeath - SizeAtBirth) * life) * 0.5f;
            var q = new Quad
            {
                // top-left, top-right, bottom-right, bottom-left
                P0 = projection.ToScreen(Vector3.Transform(new Vector3(p.Position.X - half, p.Position.Y + half, 0), m)),
                P1 = projection.ToScreen(Vector3.Transform(new Vector3(p.Position.X + half, p.Position.Y + half, 0), m)),
                P2 = projection.ToScreen(Vector3.Transform(new Vector3(p.Position.X + half, p.Position.Y - half, 0), m)),
                P3 = projection.ToScreen(Vector3.Transform(new Vector3(p.Position.X - half, p.Position.Y - half, 0), m)),
                Uv0 = new(uv.XMin, uv.YMin), Uv1 = new(uv.XMax, uv.YMin), Uv2 = new(uv.XMax, uv.YMax), Uv3 = new(uv.XMin, uv.YMax),
                Texture = texture,
                Clip = clip,
                HasClip = clipped,
                Key = key,
            };
            q.SetColor(p.Color * Color.Lerp(ColorAtBirth, ColorAtDeath, life));
            Material?.ApplyTo(ref q);
            list.Add(q);
        }
    }

    /// <summary>World points to the screen through the canvas above, or else the camera.</summary>
    readonly struct Projection(UICanvas? canvas, Camera2D? cam, float screenH) : IScreenProjection
    {
        public Vector2 ToScreen(Vector3 world)
        {
            if (canvas == null) return cam!.WorldToScreen(world);
            var s = canvas.WorldToScreen(world); // y up
            return new Vector2(s.X, screenH - s.Y);
        }
    }

    UICanvas? CanvasAbove()
    {
        for (Node? n = Node; n != null; n = n.Parent)
            if (n.Owner.GetComponent<UICanvas>() is { } c) return c;
        return null;
    }
}
