using HaloSentry.Services;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace HaloSentry.Tests.Services;

/// <summary>
/// Every key the game's source asks the table for is in the table: a key it lacks would be an empty label at run
/// time, found by a player. The keys are read from the source through the compiler's semantic model: a constant,
/// each branch of a conditional or a switch, and what a method of the game's returns.
/// </summary>
public class LocalizationKeyTests
{
    /// <summary>Every key that the calls of <c>Localization.Value</c> in <paramref name="source"/> can ask for, or why one cannot be told.</summary>
    static (List<(string Key, string Where)> Keys, List<string> Unknown) KeysAskedFor(GameSource source)
    {
        var keys = new List<(string, string)>();
        var unknown = new List<string>();
        var compilation = source.Compilation;
        foreach (var tree in compilation.SyntaxTrees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                if (model.GetSymbolInfo(call).Symbol is not IMethodSymbol { Name: nameof(Localization.Value) } m ||
                    m.ContainingType.ToDisplayString() != typeof(Localization).FullName || call.ArgumentList.Arguments.Count != 1)
                    continue;
                var where = $"{Path.GetFileName(tree.FilePath)}:{call.GetLocation().GetLineSpan().StartLinePosition.Line + 1}";
                foreach (var key in Values(compilation, model, call.ArgumentList.Arguments[0].Expression, 0))
                {
                    if (key == null) unknown.Add($"{where} {call}");
                    else keys.Add((key, where));
                }
            }
        }
        return (keys, unknown);
    }

    /// <summary>The strings <paramref name="e"/> can be; null for a value that cannot be told from the source.</summary>
    static IEnumerable<string?> Values(Compilation compilation, SemanticModel model, ExpressionSyntax e, int depth)
    {
        if (model.GetConstantValue(e) is { HasValue: true, Value: string s })
        {
            yield return s;
            yield break;
        }
        if (depth > 8)
        {
            yield return null;
            yield break;
        }
        IEnumerable<ExpressionSyntax> parts = e switch
        {
            ParenthesizedExpressionSyntax p => [p.Expression],
            ConditionalExpressionSyntax c => [c.WhenTrue, c.WhenFalse],
            SwitchExpressionSyntax sw => sw.Arms.Select(a => a.Expression).Where(x => x is not ThrowExpressionSyntax),
            InvocationExpressionSyntax call when model.GetSymbolInfo(call).Symbol is IMethodSymbol m => Returned(m),
            _ => [],
        };
        var any = false;
        foreach (var part in parts)
        {
            any = true;
            var partModel = part.SyntaxTree == model.SyntaxTree ? model : compilation.GetSemanticModel(part.SyntaxTree);
            foreach (var v in Values(compilation, partModel, part, depth + 1)) yield return v;
        }
        if (!any) yield return null;
    }

    /// <summary>What a method of the game's source returns: its expression body or the expressions of its returns.</summary>
    static IEnumerable<ExpressionSyntax> Returned(IMethodSymbol method)
    {
        foreach (var reference in method.DeclaringSyntaxReferences)
        {
            switch (reference.GetSyntax())
            {
                case MethodDeclarationSyntax { ExpressionBody: { } body }:
                    yield return body.Expression;
                    break;
                case MethodDeclarationSyntax { Body: { } block }:
                    foreach (var r in block.DescendantNodes().OfType<ReturnStatementSyntax>())
                        if (r.Expression != null) yield return r.Expression;
                    break;
            }
        }
    }

    static readonly HashSet<string> TableKeys = Localization.items.Select(i => i.k).ToHashSet();

    [Fact]
    public void Every_key_the_game_asks_for_is_in_the_table()
    {
        var (keys, unknown) = KeysAskedFor(GameSource.Game);
        Assert.True(unknown.Count == 0, "keys that cannot be told from the source (use a constant, or a method returning constants):\n" + string.Join("\n", unknown));
        var missing = keys.Where(k => !TableKeys.Contains(k.Key)).Select(k => $"\"{k.Key}\" ({k.Where})").ToList();
        Assert.True(missing.Count == 0, "keys the table lacks:\n" + string.Join("\n", missing));
        // The walk sees through the help tip's choice and the host's texts, not only the plain calls.
        Assert.Contains(keys, k => k.Key == "msg_help_tip_double");
        Assert.Contains(keys, k => k.Key == "msg_help_tip_pad");
        Assert.Contains(keys, k => k.Key == "share_no_clipboard");
        Assert.Contains(keys, k => k.Key == "language_zh");
    }

    [Theory]
    [InlineData("HaloSentry.Services.Localization.Value(\"no_such_key\")", "no_such_key")]
    [InlineData("HaloSentry.Services.Localization.Value(System.DateTime.Now.Second > 30 ? \"chapters\" : \"chapterz\")", "chapterz")]
    [InlineData("HaloSentry.Services.Localization.Value(Pick(1))", "exitt")]
    public void A_key_the_table_lacks_is_found(string call, string missing)
    {
        var planted = GameSource.Planted(
            "namespace HaloSentry.Scenes; public static class Planted {\n" +
            $"    public static string Text() => {call};\n" +
            "    static string Pick(int n) => n switch { 0 => \"exit\", _ => \"exitt\" };\n}");
        Assert.Empty(planted.Errors.Select(e => e.ToString()));
        var (keys, unknown) = KeysAskedFor(planted);
        Assert.Empty(unknown);
        Assert.Contains(keys, k => k.Key == missing && !TableKeys.Contains(k.Key));
    }

    [Fact]
    public void A_key_that_cannot_be_told_is_reported()
    {
        var planted = GameSource.Planted(
            "namespace HaloSentry.Scenes; public static class Planted {\n" +
            "    public static string Text(string k) => HaloSentry.Services.Localization.Value(k + \"_title\");\n}");
        Assert.Empty(planted.Errors.Select(e => e.ToString()));
        Assert.Single(KeysAskedFor(planted).Unknown);
    }
}
