/*
 * Plays resizes against ResizeSettling frame by frame and compares the steps it reports with the
 * expected ones. Run turns a list of resize frames into text such as "DropGlyphs@f TrimHeap@g",
 * and each case builds its expected text from the two constants of ResizeSettling, so the cases
 * follow when those change.
 */
namespace HaloSentry.Desktop.Tests;

/// <summary>When the window lets go of what the sizes a resize passed through left behind.</summary>
public class ResizeSettlingTests
{
    const int Settle = ResizeSettling.SettleFrames, Trim = ResizeSettling.TrimAfterFrames;

    /// <summary>Runs <paramref name="frames"/> frames, resizing before the frames listed, and says what came when.</summary>
    static string Run(int frames, params int[] resizeBefore)
    {
        var settling = new ResizeSettling();
        var said = new List<string>();
        for (int f = 1; f <= frames; f++)
        {
            // The resize comes before the frame of the same number, so that frame is already the
            // first of the wait: a resize at 100 settles at 100 + Settle - 1.
            if (resizeBefore.Contains(f)) settling.Resized();
            var step = settling.Frame();
            if (step != SettleStep.None) said.Add($"{step}@{f}");
        }
        return string.Join(" ", said);
    }

    /// <summary>
    /// The fixed frame numbers assume ranges for the constants. The drag resizes every 5 frames up
    /// to 100 + 5 * 39 = 295, so it settles once only if Settle is above 5; the resizes at 100 and
    /// 500 stay apart only if Settle - 1 + Trim is below 400.
    /// </summary>
    public static TheoryData<string, int, int[], string> Cases => new()
    {
        { "never resized: nothing, ever", 1000, Array.Empty<int>(), "" },
        {
            "one resize: the glyphs go once it has held for the settle frames, the heap is trimmed after, then nothing",
            1000, new[] { 100 }, $"DropGlyphs@{100 + Settle - 1} TrimHeap@{100 + Settle - 1 + Trim}"
        },
        {
            "a drag (a resize every few frames) settles once, after its last size",
            1000, Enumerable.Range(0, 40).Select(i => 100 + 5 * i).ToArray(), $"DropGlyphs@{295 + Settle - 1} TrimHeap@{295 + Settle - 1 + Trim}"
        },
        {
            "a resize just before it would settle starts the wait again",
            1000, new[] { 100, 100 + Settle - 2 }, $"DropGlyphs@{100 + Settle - 2 + Settle - 1} TrimHeap@{100 + Settle - 2 + Settle - 1 + Trim}"
        },
        {
            "a resize between the drop and the trim: no trim until the new size has settled too",
            1000, new[] { 100, 100 + Settle + 2 },
            $"DropGlyphs@{100 + Settle - 1} DropGlyphs@{100 + Settle + 2 + Settle - 1} TrimHeap@{100 + Settle + 2 + Settle - 1 + Trim}"
        },
        {
            "two resizes far apart settle each on their own",
            1000, new[] { 100, 500 },
            $"DropGlyphs@{100 + Settle - 1} TrimHeap@{100 + Settle - 1 + Trim} DropGlyphs@{500 + Settle - 1} TrimHeap@{500 + Settle - 1 + Trim}"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Settles_once_the_window_keeps_one_size(string why, int frames, int[] resizeBefore, string expected) =>
        Assert.True(Run(frames, resizeBefore) == expected, $"{why}: got \"{Run(frames, resizeBefore)}\", expected \"{expected}\"");
}
