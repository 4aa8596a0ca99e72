using HaloSentry.Gameplay;
namespace HaloSentry.Tests;

/// <summary>The game is written against the engine alone; only the executable knows the window.</summary>
public class ArchitectureTests
{
    [Theory]
    [InlineData("MonoGame.Framework")]
    [InlineData("FontStashSharp")]
    [InlineData("FontStashSharp.MonoGame")]
    [InlineData("HaloSentry.Desktop")]
    public void The_game_assembly_does_not_reference_the_backend(string backend)
    {
        var game = typeof(GameScene).Assembly;
        Assert.Equal("HaloSentry.Game", game.GetName().Name);
        var referenced = game.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("HaloSentry.Engine", referenced);
        Assert.DoesNotContain(backend, referenced);
    }

    [Fact]
    public void The_engine_does_not_reference_the_game_or_the_backend()
    {
        var engine = typeof(HaloSentry.Engine.GameRuntime).Assembly;
        var referenced = engine.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(referenced, n => n!.StartsWith("MonoGame") || n.StartsWith("FontStashSharp") || n.StartsWith("HaloSentry."));
    }
}
