/*
 * Checks that the scene catalogue, the runtime and the application agree on one ordered list of
 * scene names, that each scene starts with its own controller and the shared services, and that a
 * run of games passes through Global.Play. Names turns the catalogue into theory cases, so a newly
 * listed scene gets its start-up test without further work here. The host field comes from
 * GameHostFixture and is set by each test.
 */
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Scenes;

/// <summary>The one list of scenes: what the runtime registers, and how every scene begins.</summary>
public sealed class SceneCatalogueTests : GameHostFixture
{
    public static TheoryData<string> Names => new(SceneCatalogue.Names);

    [Fact]
    public void The_runtime_registers_the_catalogue_s_scenes_and_the_window_opens_on_the_first()
    {
        host = GameTestHost.Create();
        Assert.Equal(SceneCatalogue.Names, host.Runtime.SceneNames);
        Assert.Equal(SceneCatalogue.Names.Distinct(), SceneCatalogue.Names);
        Assert.Equal(HomeScene.SceneName, GameApp.FirstScene);
        Assert.Equal(SceneCatalogue.Names, GameApp.SceneNames);
        // The names are the ones the design gives, and what the scenes say of themselves.
        Assert.Equal(new[] { "HomeScene", "LevelScene", "GameScene", "SettingScene", "AboutScene", "UiShowcase" }, SceneCatalogue.Names);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_scene_builds_its_controller_and_begins_with_the_same_services(string name)
    {
        var entry = SceneCatalogue.Find(name)!;
        // The game scene is given a game before it loads, as the level selection would do.
        if (name == GameScene.SceneName) Global.gameConfig = LaunchModes.SingleEndless();
        host = GameTestHost.Create();
        host.LoadScene(name);
        host.Step();
        var root = host.Get("Canvas");
        // Compares exact types, so a controller derived from the listed one would not pass.
        Assert.Contains(root.Components, c => c.GetType() == entry.Controller);
        Assert.NotNull(Camera.Main);
        // The beginning every controller makes: the back key with the sound key, the fade and the toaster.
        Assert.NotNull(host.Get(Base.ObjectName).GetComponent<Base>());
        Assert.NotNull(host.Get(SoundKey.ObjectName).GetComponent<SoundKey>());
        Assert.NotNull(host.Get(FadeTransition.ObjectName).GetComponent<FadeTransition>());
        Assert.Single(host.Scene.FindAll("Alert"));
        Assert.Same(FadeTransition.Current, host.Get(FadeTransition.ObjectName).GetComponent<FadeTransition>());
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_run_of_levels_hands_its_next_game_to_the_game_scene_and_its_end_to_the_way_out()
    {
        host = GameTestHost.Create();
        Assert.Equal(GameScene.Play, Global.playGame);
        var loaded = new List<string>();
        host.Runtime.SceneLoaded += s => loaded.Add(s.Name);
        var game = LaunchModes.SingleEndless();
        Global.Play(game);
        // The fade of the first change must be over before the second Play; null then means that
        // no game follows, which leads to ExitScene.
        host.StepSeconds(1f);
        Global.Play(null);
        host.StepSeconds(1f);
        Assert.Equal(new[] { GameScene.SceneName, GameScene.ExitScene }, loaded);
    }
}
