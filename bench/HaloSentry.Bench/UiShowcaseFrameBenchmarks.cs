using BenchmarkDotNet.Attributes;
using HaloSentry.Desktop;
using HaloSentry.Engine;
using HaloSentry.Scenes;
using HaloSentry.Ui;

namespace HaloSentry.Bench;

/// <summary>
/// One frame of the UI kit's showcase scene with nothing changing: tabs, a 40-row scrolling list, the back
/// button, the hidden dialog and the idle fade disc ("idle"); then the same with the dialog open and a toast
/// at rest, waiting out its time ("dialog+toast"). Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class UiShowcaseFrameBenchmarks
{
    HeadlessHost host = null!;

    [Params("idle", "dialog+toast")]
    public string State { get; set; } = "idle";

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Create();
        // The window's own fonts, so text is measured (and cached) as it is on screen.
        host.Services.Fonts = DesktopFonts.Create(resourceRoot: host.Services.ResourceRoot);
        bool open = State != "idle";
        host.Runtime.SceneLoaded += s =>
        {
            if (open && s.Find("Canvas")?.GetComponent<UiShowcase>() is { } scene) scene.mode = UiShowcase.ModeModal;
        };
        host.LoadScene(UiShowcase.SceneName);
        host.Step();
        if (open) host.Get("Canvas").GetComponent<UiShowcase>()!.alert.Show(MessageType.Info, UiShowcase.ToastText, null, 3600);
        host.StepSeconds(2); // the opening fade, the dialog's slide and the toast's arrival are over
        if (host.DrawList.Count < 20) throw new InvalidOperationException($"only {host.DrawList.Count} items drawn");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        host.Step();
        return host.DrawList.Count;
    }
}
