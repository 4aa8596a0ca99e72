/*
 * Opens the showcase scene in a headless host, waits out its opening fade and checks that the
 * shared widgets, the three tabs and the active list page are there without an error logged.
 */
using System.Numerics;
using HaloSentry;
using HaloSentry.Engine;

namespace HaloSentry.Tests.Ui;

public class UiShowcaseTests
{
    static (HeadlessHost host, UiShowcase scene) Open(int width = 1334, int height = 750)
    {
        var host = GameTestHost.Create(width, height);
        host.LoadScene(UiShowcase.Name);
        host.Step();
        // Fetched only after the first frame, so the scene has started by then.
        var scene = host.Get("Canvas").GetComponent<UiShowcase>()!;
        host.StepSeconds(1f); // the opening fade is over
        return (host, scene);
    }

    [Fact]
    public void Opens_with_the_list_page_and_its_kit()
    {
        var (host, scene) = Open();
        using var _ = host;
        Assert.NotNull(host.Find("Base"));
        Assert.NotNull(host.Find("Alert"));
        Assert.NotNull(host.Find("FadeTransition"));
        Assert.NotNull(host.Find("Back"));
        Assert.Equal(3, scene.tabs.tabTitles.Count);
        Assert.True(host.Get("ListPage").ActiveSelf);
        Assert.NotNull(host.Find("Item 1"));
        KitHost.AssertNoErrors();
    }
}
