using System.Numerics;

namespace HaloSentry.Engine.Tests;

/// <summary>
/// Records its lifecycle into one shared journal, so a test can read what happened in which order.
/// Entries look like "Name.Start" or "Name.Update@3" (frame number).
/// </summary>
public class Probe : Component
{
    public static readonly List<string> Journal = new();

    public int Value;
    public int SeenInStart = -1;
    public Action<Probe>? OnUpdateDo;
    public Action<Probe>? OnStartDo;
    public readonly List<Collider2D> Contacts = new();

    protected internal override void Awake() => Journal.Add($"{Name}.Awake");

    protected internal override void Start()
    {
        SeenInStart = Value;
        Journal.Add($"{Name}.Start@{Time.FrameCount}");
        OnStartDo?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add($"{Name}.Update@{Time.FrameCount}");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void OnDestroy() => Journal.Add($"{Name}.OnDestroy@{Time.FrameCount}");

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Contacts.Add(other);
        Journal.Add($"{Name}.Enter({other.Name})@{Time.FrameCount}");
    }
}

/// <summary>A component without Update: it must never be visited per frame.</summary>
public class Quiet : Component
{
    protected internal override void Start() => Probe.Journal.Add($"{Name}.QuietStart@{Time.FrameCount}");
}

/// <summary>A fresh headless runtime per test; the journal and the log start empty.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;

    protected EngineTest()
    {
        Probe.Journal.Clear();
        Log.Clear();
        Rand.Seed(1234);
        Host = new HeadlessHost();
    }

    protected static List<string> Journal => Probe.Journal;

    protected static IEnumerable<string> JournalOf(string prefix) => Probe.Journal.Where(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected static SceneObject Make(string name, Vector2 position = default, float rotation = 0)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(position, 0);
        o.Transform.LocalRotation = rotation;
        return o;
    }

    public virtual void Dispose() => Host.Dispose();
}
