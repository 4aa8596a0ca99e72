using HaloSentry.Scenes;
using HaloSentry.Services;
using HaloSentry.Ui;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace HaloSentry.Tests;

/// <summary>
/// The one-way rule of <see cref="ArchitectureTests"/>, held on the source too: the compiled game no longer shows
/// a constant the compiler copied in, a <c>using</c> nothing needs, a cref or a <c>nameof</c>, so the source is
/// read through the compiler's semantic model, every name bound to what it names.
/// </summary>
public class SourceDirectionTests
{
    static readonly IReadOnlyDictionary<string, string[]> Direction = ArchitectureTests.Direction;

    /// <summary>Every use against the direction among <paramref name="source"/>'s names, as "user uses used (where)".</summary>
    static List<string> AgainstTheDirection(GameSource source) =>
        source.References()
            .Where(r => r.Used != r.User && Direction.ContainsKey(r.User) && Direction.ContainsKey(r.Used) && !Direction[r.User].Contains(r.Used))
            .Select(r => $"{r.User} uses {r.Used} ({r.Where})")
            .Distinct().Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void The_game_s_source_compiles_as_the_test_reads_it()
    {
        // A file that does not bind hides its names from the walk.
        Assert.Empty(GameSource.Game.Errors.Select(e => e.ToString()));
        Assert.Contains(GameSource.Game.Compilation.SyntaxTrees, t => t.FilePath.EndsWith("GameScene.cs", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_name_in_the_game_s_source_follows_the_direction()
    {
        var against = AgainstTheDirection(GameSource.Game);
        Assert.True(against.Count == 0, "against the direction:\n" + string.Join("\n", against));
    }

    [Fact]
    public void No_folder_below_Scenes_spells_out_a_scene_s_name()
    {
        var below = Direction["HaloSentry.Scenes"];
        var spelled = GameSource.Game.StringLiterals()
            .Where(l => below.Contains(l.User) && SceneCatalogue.Names.Contains(l.Value))
            .Select(l => $"{l.User}: \"{l.Value}\" ({l.Where})").ToList();
        Assert.True(spelled.Count == 0, "scene names below Scenes:\n" + string.Join("\n", spelled));
    }

    /// <summary>Uses of a later folder that leave nothing in the compiled code, or nothing the IL walk can see.</summary>
    public static TheoryData<string, string, string, string> Planted => new()
    {
        {
            "a constant copied in",
            "namespace HaloSentry.Gameplay; public static class Planted { public const string Exit = HaloSentry.Scenes.LevelScene.SceneName; }",
            "HaloSentry.Gameplay", "HaloSentry.Scenes"
        },
        {
            "a using nothing needs",
            "using HaloSentry.Scenes;\nnamespace HaloSentry.Ui; public static class Planted { }",
            "HaloSentry.Ui", "HaloSentry.Scenes"
        },
        {
            "a cref",
            "namespace HaloSentry.Content;\n/// <summary>Read by <see cref=\"HaloSentry.Gameplay.Global.gameConfig\"/>.</summary>\npublic static class Planted { }",
            "HaloSentry.Content", "HaloSentry.Gameplay"
        },
        {
            "nameof",
            "namespace HaloSentry.Services; public static class Planted { public static string Name => nameof(HaloSentry.Ui.Env); }",
            "HaloSentry.Services", "HaloSentry.Ui"
        },
        {
            "an attribute's argument",
            "namespace HaloSentry.Playfield; [System.Obsolete(HaloSentry.Scenes.HomeScene.SceneName)] public static class Planted { }",
            "HaloSentry.Playfield", "HaloSentry.Scenes"
        },
        {
            "a generic argument",
            "namespace HaloSentry.Ui; public static class Planted { public static int Count() => new System.Collections.Generic.List<HaloSentry.Content.Level>().Count; }",
            "HaloSentry.Ui", "HaloSentry.Content"
        },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_planted_use_against_the_direction_fails(string what, string source, string user, string used)
    {
        var planted = GameSource.Planted(source);
        Assert.Empty(planted.Errors.Select(e => e.ToString()));
        var against = AgainstTheDirection(planted);
        Assert.True(against.Any(a => a.StartsWith($"{user} uses {used} (", StringComparison.Ordinal)),
            $"{what} was not seen: {string.Join("; ", against)}");
    }

    [Fact]
    public void A_use_in_the_direction_passes()
    {
        var planted = GameSource.Planted(
            "using HaloSentry.Content;\nnamespace HaloSentry.Gameplay;\n/// <summary>See <see cref=\"HaloSentry.Ui.Env\"/>.</summary>\n" +
            "public static class Planted { public static string Name => nameof(Level) + HaloSentry.Services.Config.AdGameId; }");
        Assert.Empty(planted.Errors.Select(e => e.ToString()));
        Assert.Empty(AgainstTheDirection(planted));
    }

    /// <summary>Every string constant of a project's source (src/<paramref name="project"/>), with where it is.</summary>
    static IEnumerable<(string Value, string Where)> Literals(string project)
    {
        var folder = Path.Combine(GameSource.RepoRoot, "src", project);
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, file);
            if (relative.StartsWith("bin", StringComparison.Ordinal) || relative.StartsWith("obj", StringComparison.Ordinal)) continue;
            var tree = CSharpSyntaxTree.ParseText(File.ReadAllText(file), path: relative);
            foreach (var literal in tree.GetRoot().DescendantNodes().OfType<LiteralExpressionSyntax>())
                if (literal.IsKind(SyntaxKind.StringLiteralExpression))
                    yield return (literal.Token.ValueText, $"{relative}:{literal.GetLocation().GetLineSpan().StartLinePosition.Line + 1}");
        }
    }

    /// <summary>
    /// The engine and the desktop host know nothing of the game: its sorting layers, its localization keys and
    /// its scenes come to them from the game at start, never spelled out in their source.
    /// </summary>
    [Theory]
    [InlineData("HaloSentry.Engine")]
    [InlineData("HaloSentry.Desktop")]
    public void The_engine_and_the_host_spell_out_none_of_the_game_s_names(string project)
    {
        var game = GameLayers.BackToFront.Concat(Localization.items.Select(i => i.k)).Concat(SceneCatalogue.Names).ToHashSet();
        var spelled = Literals(project).Where(l => game.Contains(l.Value)).Select(l => $"\"{l.Value}\" ({l.Where})").ToList();
        Assert.True(spelled.Count == 0, $"the game's names in {project}:\n" + string.Join("\n", spelled));
    }
}
