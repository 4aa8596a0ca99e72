/*
 * Plays one seeded run of a level and prints how the escape check's forecast of the arrows
 * compares with what the recording holds. A spy driver passed to the game run captures the
 * scheduled flights at its first decision, together with the frame they are timed from. After the
 * run the perfect player solves the recording, the check is run again on both the captured flights
 * and the archer's own, and the arrows in flight at the solver's fail frame are set side by side.
 */
using HaloSentry.Playfield;
namespace LevelReport.Tests;
public class DebugTests
{
    [Fact]
    public void Debug()
    {
        var entry = LevelCatalog.Select("chapter:7:1")[0];
        // Run numbers count from zero here, so 2 is the third run of seed 1.
        int seed = Job.Seed(1, entry.Index, 2, 0);
        List<EscapeCheck.Entry>? entries = null; int zeroFrame = 0;
        HaloSentry.Engine.Log.Events = true;
        var game = new GameRun();
        HaloSentry.Scenes.GameScene? sc = null;
        game.Play(seed, entry.Make, (scene, rec) => { sc = scene; return new IArcDriver[] { new Spy(scene, rec, e => entries = e, f => zeroFrame = f) }; });
        var rec = game.Recording;
        foreach (var le in HaloSentry.Engine.Log.Entries) Console.WriteLine("LOG " + le);
        var r = PerfectPlayer.Solve(rec, Device.Check);
        Console.WriteLine(r.Describe(rec) + " fail frame " + r.FailFrame + " zero " + zeroFrame);
        var check = new EscapeCheck();
        var g = new EscapeCheck.Guard(125, rec.ArcStarts[0], rec.ArcLength, 0);
        var v = check.Check(g, entries!, 20);
        Console.WriteLine($"check: {v}");
        var mine = sc!.archer.checkedFlights!;
        Console.WriteLine("GUARDS " + string.Join(" ", sc.archer.checkedGuards!.Select(x => x.ToString())) + " mine " + g);
        Console.WriteLine($"archer's: {check.Check(g, mine, 20)} n {mine.Length} vs {entries!.Count}");
        // Pairs the two lists by position, so both must hold the arrows in the same order.
        for (int i = 0; i < mine.Length; i++) Console.WriteLine($"  {mine[i].Early} {mine[i].Late} {mine[i].Flight.Duration} | {entries[i].Early} {entries[i].Late} {entries[i].Flight.Duration} {mine[i].Flight.BoxAt(1,1,0.0166f)} {entries[i].Flight.BoxAt(1,1,0.0166f)}");
        // compare at fail frame
        int f = r.FailFrame; int j = f - zeroFrame;
        foreach (int id in rec.InFlight[f])
        {
            var box = rec.Arrows[id].BoxAt(f);
            var p = new List<(double, double)>(); var sc2 = new List<(double, double)>();
            ArcContact.ForbiddenTurns(box, 125, rec.ArcStarts[0], rec.ArcLength, 0, p, sc2);
            Console.WriteLine($"id {id} rec box {box} forb {string.Join(" ", p.Select(x => $"[{x.Item1:0.0},{x.Item2:0.0}]"))}");
            // The arrow's id serves as its index into the captured list, which keeps the order of
            // the archer's arrows.
            var e = entries![id];
            // Seconds since the capture: with a zero frame of 9, fail frame 60 gives j = 51
            // frames. Taking off the entry's Late leaves the time into a flight fired at its
            // latest.
            double t = j * EscapeCheck.FrameSeconds;
            var pb = e.Flight.BoxAt((float)(t - e.Late), 1, EscapeCheck.FrameSeconds);
            p.Clear();
            ArcContact.ForbiddenTurns(pb, 125, rec.ArcStarts[0], rec.ArcLength, 0, p, sc2);
            Console.WriteLine($"   pred box {pb} forb {string.Join(" ", p.Select(x => $"[{x.Item1:0.0},{x.Item2:0.0}]"))} win {e.Early} {e.Late}");
        }
    }

    /// <summary>
    /// Hands its findings out through the two callbacks, since the driver is made inside Play.
    /// </summary>
    sealed class Spy(HaloSentry.Scenes.GameScene scene, Recording rec, Action<List<EscapeCheck.Entry>> got, Action<int> zero) : IArcDriver
    {
        bool done;
        public int Decide(int frame, double turn)
        {
            if (!done)
            {
                done = true;
                long now = HaloSentry.Engine.Time.Clock.UnixMilliseconds;
                // Fire times are clock milliseconds, turned into seconds from now: an arrow due
                // 1500 ms ahead gets 1.5.
                got(scene.archer.arrows.Select(i => EscapeCheck.Unfired(Flight.Of(i.instance, false), (i.inTime - now) / 1000.0)).ToList());
                zero(frame - 1);
            }
            return 0;
        }
        public void Look(int frame) { }
    }
}
