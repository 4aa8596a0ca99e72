using HaloSentry.Ui;
using HaloSentry.Content;
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Playfield;

namespace LevelReport.Tests;

/// <summary>A level whose arrows fly straight lines of the test's choosing instead of random ones.</summary>
public static class BuiltLevel
{
    /// <summary>One straight flight: along the line through <paramref name="Through"/> at <paramref name="Radians"/>, from the end <paramref name="Pick"/> (0 or 1).</summary>
    public readonly record struct Line(Vector2 Through, float Radians, int Pick);

    public static GameConfig Config(int arrows, float angle) => new()
    {
        title = "built",
        blueprints = Enumerable.Range(0, arrows)
            .Select(_ => new Blueprint { path = ArrowPath.Line, size = ArrowSize.Normal, color = Color.White, speed = ArrowSpeed.Normal })
            .ToArray(),
        angle = angle,
    };

    /// <summary>
    /// Makes the archer fly arrow i along <paramref name="lines"/>[i]; with <paramref name="together"/> every
    /// arrow is fired at the same moment as the first instead of after the one before.
    /// </summary>
    public static Action<GameScene> Paths(IReadOnlyList<Line> lines, bool together = false) => scene =>
    {
        var archer = scene.archer;
        int i = 0;
        ArrowItem? first = null;
        archer.planner = bp =>
        {
            var l = lines[i++];
            var item = archer.Schedule(bp, Archer.PlanLine(Common.GetLineByPointRad(l.Through, l.Radians), 1334, 750, 125, l.Pick));
            if (together && first != null)
            {
                item.inTime = first.inTime;
                item.outTime = first.outTime;
                item.inCircleTime = first.inCircleTime;
                item.outCircleTime = first.outCircleTime;
            }
            first ??= item;
        };
    };
}
