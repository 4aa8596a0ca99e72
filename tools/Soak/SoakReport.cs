using System.Globalization;
using System.Text;

namespace HaloSentry.Soak;

/// <summary>What a soak saw: its faults, and the largest the game grew.</summary>
public sealed class SoakReport
{
    public required string Name { get; init; }
    public long Frames { get; set; }
    public int MaxObjects { get; set; }
    public int MaxTweens { get; set; }
    public int MaxInvokes { get; set; }
    public Dictionary<string, int> SceneVisits { get; } = new();
    public Dictionary<string, int> Clicks { get; set; } = new();

    /// <summary>Broken invariants and exceptions, each with the frame it happened in (the first of each kind).</summary>
    public List<string> Faults { get; } = new();

    /// <summary>Warnings and errors the game logged, by text, with how often.</summary>
    public Dictionary<string, int> Problems { get; } = new();

    /// <summary>Managed heap after a full collection, a sample a simulated minute (MiB).</summary>
    public List<double> ManagedMiB { get; } = new();

    public bool Clean => Faults.Count == 0 && Problems.Count == 0;

    readonly HashSet<string> faultKinds = new();

    internal void Fault(long frame, string what)
    {
        // One line per kind of fault, however often it repeats.
        if (faultKinds.Add(what)) Faults.Add($"frame {frame}: {what}");
    }

    /// <summary>
    /// The first simulated minute by whose end every scene had been visited (each has loaded what it keeps,
    /// the music of the game among it); -1 while one is still missing.
    /// </summary>
    public int AllScenesByMinute { get; set; } = -1;

    /// <summary>
    /// The warm-up: at least <paramref name="minMinutes"/>, and until every scene has been visited.
    /// Growth of the managed heap is measured from the sample at its end to the largest after it.
    /// </summary>
    public int WarmUpMinutes(int minMinutes) => Math.Max(minMinutes, AllScenesByMinute + 1);

    public double ManagedGrowthMiB(int warmUpMinutes) =>
        ManagedMiB.Count > warmUpMinutes + 1 ? ManagedMiB.Skip(warmUpMinutes).Max() - ManagedMiB[warmUpMinutes - 1] : 0;

    public override string ToString()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"{Name}: {Frames} frames ({Frames / 3600.0:0.0} simulated minutes)");
        sb.AppendLine(inv, $"  largest: {MaxObjects} live objects, {MaxTweens} tweens, {MaxInvokes} pending invokes");
        if (SceneVisits.Count > 0)
            sb.AppendLine("  scenes: " + string.Join(", ", SceneVisits.OrderByDescending(v => v.Value).Select(v => $"{v.Key} {v.Value}")));
        if (Clicks.Count > 0)
            sb.AppendLine("  buttons pressed: " + string.Join(", ", Clicks.OrderByDescending(v => v.Value).Take(12).Select(v => $"{v.Key} {v.Value}")));
        if (ManagedMiB.Count > 0)
            sb.AppendLine(inv, $"  managed heap a minute (MiB): {string.Join(" ", ManagedMiB.Select(m => m.ToString("0.00", inv)))}");
        foreach (var f in Faults) sb.AppendLine("  FAULT " + f);
        foreach (var (text, n) in Problems) sb.AppendLine(inv, $"  LOGGED {n}x {text}");
        if (Clean) sb.AppendLine("  no faults, nothing logged but information");
        return sb.ToString().TrimEnd();
    }
}
