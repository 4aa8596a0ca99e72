using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace HaloSentry.Tests;

/// <summary>
/// The game's source (src/HaloSentry.Game) compiled in memory, to read with the compiler's semantic model what
/// the compiled assembly no longer shows: constants copied in, <c>using</c>s, crefs, <c>nameof</c>, attribute
/// arguments. Compiled once for all the tests that read it.
/// </summary>
public sealed class GameSource
{
    /// <summary>The folders the build makes; never part of the source.</summary>
    static readonly string[] BuildFolders = ["bin", "obj"];

    static readonly Lazy<GameSource> game = new(() => new GameSource(ReadGameFiles()));

    /// <summary>The game's own source, as the repository has it.</summary>
    public static GameSource Game => game.Value;

    public CSharpCompilation Compilation { get; }

    /// <summary>The files <paramref name="files"/>, compiled against the engine and <paramref name="extra"/>.</summary>
    public GameSource(IEnumerable<(string Path, string Text)> files, params string[] extra)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Latest, DocumentationMode.Diagnose);
        // The implicit usings the SDK adds to every project of the solution.
        var implicitUsings = string.Join('\n', new[]
        {
            "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading",
            "System.Threading.Tasks",
        }.Select(n => $"global using {n};"));
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(f.Text, parse, f.Path))
            .Append(CSharpSyntaxTree.ParseText(implicitUsings, parse, "GlobalUsings.g.cs"));
        Compilation = CSharpCompilation.Create("HaloSentry.Game", trees,
            FrameworkAndEngine().AddRange(extra.Select(p => MetadataReference.CreateFromFile(p))),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                allowUnsafe: true));
    }

    /// <summary>One file planted beside the game: compiled against the built game, as if it were one of its files.</summary>
    public static GameSource Planted(string text) => new([("Planted.cs", text)], typeof(GameApp).Assembly.Location);

    /// <summary>Errors of the compilation: the walk reads symbols, and a file that does not compile hides some.</summary>
    public IReadOnlyList<Diagnostic> Errors => Compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();

    /// <summary>
    /// Every (user namespace, used namespace, where) of the source: each name that binds to a type, a member of a
    /// type or a namespace, in code, in <c>using</c> directives, attributes and doc comments alike.
    /// </summary>
    public IEnumerable<(string User, string Used, string Where)> References()
    {
        foreach (var tree in Compilation.SyntaxTrees)
        {
            var model = Compilation.GetSemanticModel(tree);
            var root = tree.GetRoot();
            foreach (var node in root.DescendantNodes(descendIntoTrivia: true))
            {
                if (node is not (SimpleNameSyntax or CrefSyntax)) continue;
                var user = UserNamespace(model, node);
                if (user == null) continue;
                var info = model.GetSymbolInfo(node);
                var symbols = info.Symbol != null ? [info.Symbol] : info.CandidateSymbols;
                foreach (var symbol in symbols.Where(s => !IsLeadingPart(node, s)))
                    foreach (var used in Namespaces(symbol))
                        yield return (user, used, $"{Path.GetFileName(tree.FilePath)}:{node.GetLocation().GetLineSpan().StartLinePosition.Line + 1} {node}");
            }
        }
    }

    /// <summary>
    /// A namespace named as the leading part of a longer name ("HaloSentry" of "HaloSentry.Scenes.GameScene") is
    /// only the way there; the last part binds to what is used.
    /// </summary>
    static bool IsLeadingPart(SyntaxNode node, ISymbol symbol) => symbol is INamespaceSymbol && node.Parent switch
    {
        QualifiedNameSyntax q => q.Left == node,
        MemberAccessExpressionSyntax m => m.Expression == node,
        AliasQualifiedNameSyntax a => a.Alias == node,
        _ => false,
    };

    /// <summary>Every string constant of the source, with the namespace it is written in.</summary>
    public IEnumerable<(string User, string Value, string Where)> StringLiterals()
    {
        foreach (var tree in Compilation.SyntaxTrees)
        {
            var model = Compilation.GetSemanticModel(tree);
            foreach (var literal in tree.GetRoot().DescendantNodes().OfType<LiteralExpressionSyntax>())
            {
                if (!literal.IsKind(SyntaxKind.StringLiteralExpression)) continue;
                var user = UserNamespace(model, literal);
                if (user == null) continue;
                yield return (user, literal.Token.ValueText,
                    $"{Path.GetFileName(tree.FilePath)}:{literal.GetLocation().GetLineSpan().StartLinePosition.Line + 1}");
            }
        }
    }

    /// <summary>The namespace the code around <paramref name="node"/> is written in; a file's usings belong to the file's namespace.</summary>
    static string? UserNamespace(SemanticModel model, SyntaxNode node)
    {
        var declared = node.Ancestors().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()
                       ?? node.SyntaxTree.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault();
        return declared == null ? null : model.GetDeclaredSymbol(declared)?.ToDisplayString();
    }

    /// <summary>The namespaces a symbol brings in: its own or its type's, and those of its generic arguments and elements.</summary>
    static IEnumerable<string> Namespaces(ISymbol symbol)
    {
        switch (symbol)
        {
            case INamespaceSymbol ns:
                if (!ns.IsGlobalNamespace) yield return ns.ToDisplayString();
                yield break;
            case IArrayTypeSymbol array:
                foreach (var n in Namespaces(array.ElementType)) yield return n;
                yield break;
            case IPointerTypeSymbol pointer:
                foreach (var n in Namespaces(pointer.PointedAtType)) yield return n;
                yield break;
            case ITypeParameterSymbol:
                yield break;
            case INamedTypeSymbol type:
                var outer = type;
                while (outer.ContainingType != null) outer = outer.ContainingType;
                if (outer.ContainingNamespace is { IsGlobalNamespace: false } home) yield return home.ToDisplayString();
                foreach (var a in type.TypeArguments)
                    foreach (var n in Namespaces(a))
                        yield return n;
                yield break;
            default:
                if (symbol.ContainingType != null)
                    foreach (var n in Namespaces(symbol.ContainingType))
                        yield return n;
                yield break;
        }
    }

    static IEnumerable<(string Path, string Text)> ReadGameFiles()
    {
        var folder = Path.Combine(RepoRoot, "src", "HaloSentry.Game");
        return Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(folder, f).Split(Path.DirectorySeparatorChar).Any(p => BuildFolders.Contains(p)))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(folder, f), File.ReadAllText(f)));
    }

    /// <summary>The folder of HaloSentry.sln above the tests' output.</summary>
    public static string RepoRoot { get; } = FindRepoRoot();

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HaloSentry.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no HaloSentry.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>The framework the tests run on and the engine, which is all the game references.</summary>
    static ImmutableArray<MetadataReference> FrameworkAndEngine()
    {
        var framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) ||
                        Path.GetFileName(p) is "mscorlib.dll" or "netstandard.dll" or "Microsoft.Win32.Primitives.dll");
        return framework.Append(typeof(Engine.GameRuntime).Assembly.Location)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToImmutableArray();
    }
}
