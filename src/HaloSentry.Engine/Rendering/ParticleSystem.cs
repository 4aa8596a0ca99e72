using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// A small particle emitter: emits for <see cref="Duration"/> seconds at <see cref="EmissionRate"/>,
/// each particle lives <see cref="StartLifetime"/> seconds and flies outwards from a sphere around the
/// object. When emission is over and the last particle has died the system stops, and with
/// <see cref="ParticleStopAction.Callback"/> the object's components hear OnParticleSystemStopped.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size;
        public Color Color;
    }

    Particle[] particles = new Particle[64];
    int alive;
    float time, emitDebt;
    bool playing, emitting;

    public ParticleSystem() => takesFrameTime = true;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles are emitted from a sphere of this radius around the object.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Largest particle on screen, as a fraction of the view height.</summary>
    public float MaxParticleSize { get; set; } = 0.5f;

    /// <summary>Particles shrink and fade over their life.</summary>
    public bool FadeOut { get; set; } = true;

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    public bool IsPlaying => playing;
    public int ParticleCount => alive;

    public void Play()
    {
        playing = true;
        emitting = true;
        time = 0;
        emitDebt = 0;
    }

    /// <summary>Stops emitting; the system has stopped once the particles it made have died.</summary>
    public void Stop()
    {
        emitting = false;
        if (alive == 0) Stopped();
    }

    void Stopped()
    {
        bool was = playing;
        playing = false;
        emitting = false;
        if (!was || StopAction != ParticleStopAction.Callback) return;
        foreach (var c in SceneObject.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            try { c.OnParticleSystemStopped(); }
            catch (Exception e) { GameRuntime.ReportException(c, "OnParticleSystemStopped", e); }
        }
    }

    internal override void FrameUpdate(float dt)
    {
        if (!playing) return;
        time += dt;
        if (emitting)
        {
            emitDebt += EmissionRate * dt;
            while (emitDebt >= 1f) { Emit(); emitDebt -= 1f; }
            if (time >= Duration)
            {
                if (Looping) time -= Duration;
                else emitting = false;
            }
        }
        for (int i = alive - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles[i] = particles[--alive]; continue; }
            p.Position += p.Velocity * dt;
        }
        if (!emitting && alive == 0) Stopped();
    }

    void Emit()
    {
        if (alive == particles.Length) Array.Resize(ref particles, alive * 2);
        float a = Rand.Range(0f, MathF.PI * 2);
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var origin = Transform.Position;
        particles[alive++] = new Particle
        {
            Position = new Vector2(origin.X, origin.Y) + dir * ShapeRadius * Rand.Value,
            Velocity = dir * StartSpeed,
            Life = StartLifetime,
            Size = StartSize,
            Color = StartColor,
        };
    }

    /// <summary>Emits a number of particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Emit();
    }

    internal override void Emit(DrawList list)
    {
        if (alive == 0) return;
        var cam = Camera.Main;
        float viewHeight = cam != null ? cam.OrthographicSize * 2 : 750;
        float maxSize = MaxParticleSize * viewHeight;
        var key = DrawKey;
        int first = list.Count;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float k = FadeOut ? 1f - p.Age / p.Life : 1f;
            float size = MathF.Min(p.Size, maxSize) * (0.5f + 0.5f * k);
            var c = DrawnColor(p.Color, list.Background);
            c.A *= k;
            var local = new Rect(-size / 2, -size / 2, size, size);
            list.AddQuad(Material.Texture, local, Vector2.Zero, Vector2.One, Matrix3x2.CreateTranslation(p.Position), c, key, SceneObject);
        }
        // One particle's place is not another's: when one dies the rest move up a place in the list.
        list.MarkUnblended(first);
    }
}
