/*
 * Checks the layering of the game by reflection. Two tests compare the assembly references of the
 * game and the engine with what each may know. The folder tests use Direction, which is derived
 * from Layers and so must be declared after it, because static initialisers run in text order.
 * References walks an assembly's types, taking names from signatures and, through TypesInIl, from
 * method bodies; Namespaces then breaks each type found into the namespaces it is made of. One
 * test runs that same walk over a small fixture, because a walk that missed references would let
 * the one-way test pass.
 */
using System.Reflection;
using System.Reflection.Emit;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
namespace HaloSentry.Tests;

/// <summary>
/// The game is written against the engine alone; only the executable knows the window. Inside the game the
/// folders (one namespace each) depend one way, so a loop between them cannot come back unnoticed.
/// </summary>
public class ArchitectureTests
{
    [Theory]
    [InlineData("MonoGame.Framework")]
    [InlineData("FontStashSharp")]
    [InlineData("FontStashSharp.MonoGame")]
    [InlineData("HaloSentry.Desktop")]
    public void The_game_assembly_does_not_reference_the_backend(string backend)
    {
        // The reference list comes from the built assembly's manifest, where the C# compiler
        // records only assemblies the code uses. A project reference that no code touches does not
        // show here.
        var game = typeof(GameScene).Assembly;
        Assert.Equal("HaloSentry.Game", game.GetName().Name);
        var referenced = game.GetReferencedAssemblies().Select(a => a.Name).ToList();
        // Shows that the list holds real names, so the absence checked next cannot pass on an
        // empty list.
        Assert.Contains("HaloSentry.Engine", referenced);
        Assert.DoesNotContain(backend, referenced);
    }

    [Fact]
    public void The_engine_does_not_reference_the_game_or_the_backend()
    {
        var engine = typeof(HaloSentry.Engine.GameRuntime).Assembly;
        var referenced = engine.GetReferencedAssemblies().Select(a => a.Name).ToList();
        // The final dot in "HaloSentry." makes this match every sibling assembly by prefix, so a
        // new one is covered without being listed.
        Assert.DoesNotContain(referenced, n => n!.StartsWith("MonoGame", StringComparison.Ordinal) || n.StartsWith("FontStashSharp", StringComparison.Ordinal) || n.StartsWith("HaloSentry.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The game's folders in order: each may use the engine and the folders before it, never one after it.
    /// "HaloSentry" is the game's entry (the scene list and the launch options the hosts fill in).
    /// </summary>
    public static readonly string[] Layers =
    [
        "HaloSentry.Services", "HaloSentry.Ui", "HaloSentry.Playfield", "HaloSentry.Content", "HaloSentry.Gameplay",
        "HaloSentry.Scenes", "HaloSentry",
    ];

    /// <summary>Which of the game's namespaces each may use, besides itself and the engine.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Direction =
        Layers.Select((ns, i) => (ns, Layers[..i])).ToDictionary(p => p.ns, p => p.Item2);

    /// <summary>
    /// Closes a gap in the one-way test, which passes over namespaces missing from Direction, both
    /// as user and as used. A new folder therefore fails here until it is given a place in Layers.
    /// </summary>
    [Fact]
    public void Every_namespace_of_the_game_is_one_with_a_direction()
    {
        var namespaces = typeof(GameScene).Assembly.GetTypes().Where(t => !IsCompilerMade(t))
            .Select(t => t.Namespace ?? "(global)").Distinct().Order().ToList();
        Assert.All(namespaces, ns => Assert.True(Direction.ContainsKey(ns), $"{ns} has no direction written down"));
    }

    [Fact]
    public void The_game_s_folders_depend_one_way()
    {
        // The walk reports the same use many times; the set keeps one of each, in a stable order
        // for the message.
        var against = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (user, used, where) in References(typeof(GameScene).Assembly, Direction.ContainsKey))
        {
            // Namespaces outside the table, such as System, are free for all layers.
            if (used == user || used == "HaloSentry.Engine" || !Direction.ContainsKey(used)) continue;
            // Direction holds the layers before the user's own. "HaloSentry.Playfield" is at index
            // 2, so it may use Services and Ui; a use of "HaloSentry.Content" is reported.
            if (!Direction[user].Contains(used)) against.Add($"{user} uses {used} ({where})");
        }
        Assert.True(against.Count == 0, "against the direction:\n" + string.Join("\n", against));
    }

    [Fact]
    public void The_reference_walk_sees_into_method_bodies()
    {
        // The fixture's user names the other namespace only inside a method body and a lambda.
        var seen = References(typeof(ArchitectureFixture.Upper.User).Assembly, ns => ns.StartsWith("HaloSentry.Tests.ArchitectureFixture", StringComparison.Ordinal))
            .Where(r => r.Used == "HaloSentry.Tests.ArchitectureFixture.Lower").Select(r => r.Where).ToList();
        Assert.Contains("HaloSentry.Tests.ArchitectureFixture.Upper.User.Use", seen);
        // The lambda's body is compiled into a separate method whose name starts with "<Later>"
        // and goes on with a generated suffix, so only the prefix is compared.
        Assert.Contains(seen, w => w.StartsWith("HaloSentry.Tests.ArchitectureFixture.Upper.User.<Later>", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_scene_s_way_out_is_the_level_selection()
    {
        // Gameplay may not name a scene of Scenes; it keeps the level selection's name, which must agree.
        Assert.Equal(HaloSentry.Scenes.LevelScene.SceneName, GameScene.ExitScene);
    }

    /// <summary>
    /// The full name is tested too, which catches an ordinarily named type nested in a generated
    /// one.
    /// </summary>
    static bool IsCompilerMade(Type t) => t.Name.StartsWith('<') || t.FullName!.Contains('<');

    /// <summary>Every (user namespace, used namespace, where) of an assembly's namespaces in scope, read from signatures and IL.</summary>
    static IEnumerable<(string User, string Used, string Where)> References(Assembly assembly, Func<string, bool> inScope)
    {
        // DeclaredOnly keeps inherited members out, so a base class's own references are not
        // charged to each class derived from it.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            // Closures, iterators and other nested types are charged to the outermost type, so a
            // use inside a lambda is reported under the class a reader can find.
            var outer = type;
            while (outer.DeclaringType != null) outer = outer.DeclaringType;
            var user = outer.Namespace ?? "(global)";
            if (!inScope(user)) continue;
            var name = outer.FullName!;

            var used = new List<(Type Type, string Where)>();
            if (type.BaseType != null) used.Add((type.BaseType, name));
            used.AddRange(type.GetInterfaces().Select(i => (i, name)));
            used.AddRange(type.GetCustomAttributesData().Select(a => (a.AttributeType, name)));
            foreach (var f in type.GetFields(all)) used.Add((f.FieldType, $"{name}.{f.Name}"));
            foreach (var p in type.GetProperties(all)) used.Add((p.PropertyType, $"{name}.{p.Name}"));
            foreach (var e in type.GetEvents(all)) if (e.EventHandlerType != null) used.Add((e.EventHandlerType, $"{name}.{e.Name}"));
            // Constructors, static ones included, matter because field initialisers are compiled
            // into them.
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                var where = $"{name}.{m.Name}";
                if (m is MethodInfo mi) used.Add((mi.ReturnType, where));
                used.AddRange(m.GetParameters().Select(p => (p.ParameterType, where)));
                var body = m.GetMethodBody();
                // Abstract and extern methods have no IL; their signatures have been added by now.
                if (body == null) continue;
                used.AddRange(body.LocalVariables.Select(l => (l.LocalType, where)));
                foreach (var t in TypesInIl(m, body.GetILAsByteArray() ?? [])) used.Add((t, where));
            }
            foreach (var (t, where) in used)
                foreach (var ns in Namespaces(t))
                    yield return (user, ns, where);
        }
    }

    /// <summary>The namespaces of a type and of everything it is made of (array elements, generic arguments).</summary>
    static IEnumerable<string> Namespaces(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (t.IsGenericParameter) yield break;
        var outer = t;
        while (outer.DeclaringType != null && !outer.IsGenericParameter) outer = outer.DeclaringType;
        if (outer.Namespace != null) yield return outer.Namespace;
        // Dictionary<string, List<T>> gives System.Collections.Generic, System and
        // System.Collections.Generic again; T itself, a generic parameter, gives nothing.
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var ns in Namespaces(a))
                    yield return ns;
    }

    /// <summary>
    /// Keyed by the signed 16-bit value, so the two-byte opcodes, 0xFE00 and up, have negative
    /// keys. TypesInIl makes the same cast before looking one up.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types a method's IL names: the tokens of its calls, field accesses, casts, allocations.</summary>
    static IEnumerable<Type> TypesInIl(MethodBase method, byte[] il)
    {
        // Tokens in generic code can refer to the type parameters of the enclosing type or method,
        // and resolving those needs both argument lists as context.
        var typeArgs = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var module = method.Module;
        // There is no step in the loop header: each case must move past exactly its operand, or
        // the following bytes would be read as opcodes.
        for (var i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a count and then that many 4-byte targets: 3 targets take 4 + 4 *
                // 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    // Type comes first because a nested type also has a DeclaringType, which would
                    // otherwise be reported in its place.
                    if (member is Type type) yield return type;
                    else if (member?.DeclaringType != null) yield return member.DeclaringType;
                    if (member is FieldInfo field) yield return field.FieldType;
                    // Constructors are not MethodInfo, so an allocation gives only the declaring
                    // type.
                    if (member is MethodInfo called)
                    {
                        yield return called.ReturnType;
                        foreach (var a in called.IsGenericMethod ? called.GetGenericArguments() : []) yield return a;
                    }
                    break;
                // The remaining operands are 4 bytes long: long branches, 32-bit integers, floats,
                // strings and signatures.
                default: i += 4; break;
            }
        }
    }
}
