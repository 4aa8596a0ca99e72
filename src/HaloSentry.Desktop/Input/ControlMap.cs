using System.Text;
using System.Text.Json;
using HaloSentry.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace HaloSentry.Desktop;

/// <summary>
/// Which keys of the keyboard do what: each action of <see cref="ControlAction"/> has the keys bound to it
/// in controls.json, or its default keys. The game itself reads fixed keys (W and S turn the first arc,
/// I and K the second, P pauses, Escape goes back, M mutes); the window translates: a key bound to an
/// action arrives as that action's key, and a key that is the game's key for some action arrives only
/// through a binding, so binding the first arc to the arrows frees W. Every other key (the arrows, Enter
/// and Space that walk the menus among them) arrives as itself, bound or not.
/// <para>
/// The file is a JSON object with one action a line: <c>"p1_up": "Up"</c> or <c>"p1_up": ["W", "Up"]</c>, key
/// names as MonoGame names them (W, Up, Escape, F11, NumPad8, OemComma...). A line that cannot be read, an
/// unknown action or an unknown key name is one warning naming the line; that action keeps its defaults.
/// </para>
/// </summary>
public sealed class ControlMap
{
    public const string FileName = "controls.json";

    /// <summary>The names of the actions in the file, in the order they are printed.</summary>
    public static readonly IReadOnlyList<(ControlAction action, string name)> ActionNames = new[]
    {
        (ControlAction.P1Up, "p1_up"), (ControlAction.P1Down, "p1_down"), (ControlAction.P2Up, "p2_up"),
        (ControlAction.P2Down, "p2_down"), (ControlAction.Pause, "pause"), (ControlAction.Back, "back"),
        (ControlAction.Fullscreen, "fullscreen"), (ControlAction.Mute, "mute"),
    };

    /// <summary>The key the game reads for each action.</summary>
    public static Key GameKey(ControlAction action) => action switch
    {
        ControlAction.P1Up => Key.W,
        ControlAction.P1Down => Key.S,
        ControlAction.P2Up => Key.I,
        ControlAction.P2Down => Key.K,
        ControlAction.Pause => Key.P,
        ControlAction.Back => Key.Escape,
        ControlAction.Fullscreen => Key.F11,
        ControlAction.Mute => Key.M,
        _ => Key.None,
    };

    /// <summary>The keys each action has when controls.json does not say.</summary>
    public static Keys[] DefaultKeys(ControlAction action) => action switch
    {
        // The arrows turn the first arc too; in the two-arc game the second keeps I and K.
        ControlAction.P1Up => new[] { Keys.W, Keys.Up },
        ControlAction.P1Down => new[] { Keys.S, Keys.Down },
        ControlAction.P2Up => new[] { Keys.I },
        ControlAction.P2Down => new[] { Keys.K },
        ControlAction.Pause => new[] { Keys.P },
        // A keyboard's browser-back key is the back key too, as it has always been.
        ControlAction.Back => new[] { Keys.Escape, Keys.BrowserBack },
        ControlAction.Fullscreen => new[] { Keys.F11 },
        ControlAction.Mute => new[] { Keys.M },
        _ => Array.Empty<Keys>(),
    };

    readonly Dictionary<ControlAction, Keys[]> bindings = new();
    readonly Dictionary<Keys, Key[]> translation = new();

    ControlMap(IReadOnlyDictionary<ControlAction, Keys[]> chosen)
    {
        foreach (var (action, _) in ActionNames)
            bindings[action] = chosen.TryGetValue(action, out var keys) ? keys : DefaultKeys(action);
    }

    /// <summary>Every action on its default keys.</summary>
    public static ControlMap Defaults { get; } = new(new Dictionary<ControlAction, Keys[]>());

    public IReadOnlyList<Keys> KeysOf(ControlAction action) => bindings[action];

    /// <summary>Whether <paramref name="key"/> is bound to <paramref name="action"/>.</summary>
    public bool IsBound(Keys key, ControlAction action) => Array.IndexOf(bindings[action], key) >= 0;

    /// <summary>The engine keys that <paramref name="key"/> holds while it is down (none, one or several).</summary>
    public Key[] Translate(Keys key)
    {
        lock (translation)
        {
            if (translation.TryGetValue(key, out var known)) return known;
            var list = new List<Key>();
            foreach (var (action, _) in ActionNames)
                if (IsBound(key, action) && !list.Contains(GameKey(action))) list.Add(GameKey(action));
            var own = KeyMap.ToEngine(key);
            bool isGameKey = ActionNames.Any(a => GameKey(a.action) == own);
            if (own != Key.None && !isGameKey && !list.Contains(own)) list.Add(own);
            return translation[key] = list.ToArray();
        }
    }

    /// <summary>The map as controls.json holds it: one action a line.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{\n");
        for (int i = 0; i < ActionNames.Count; i++)
        {
            var (action, name) = ActionNames[i];
            var keys = bindings[action];
            string value = keys.Length == 1
                ? JsonSerializer.Serialize(keys[0].ToString())
                : "[" + string.Join(", ", keys.Select(k => JsonSerializer.Serialize(k.ToString()))) + "]";
            sb.Append("  ").Append(JsonSerializer.Serialize(name)).Append(": ").Append(value)
                .Append(i < ActionNames.Count - 1 ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }

    /// <summary>The largest controls file read: the bindings take a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>How many problems of one file are told one by one; the rest are counted.</summary>
    public const int MaxWarnings = 5;

    static readonly JsonReaderOptions readOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    /// <summary>
    /// The map in <paramref name="path"/>: the defaults when there is no such file, and for every action the
    /// file does not bind in a way that can be read. Only a regular file is read (no link followed, no pipe
    /// waited on, at most <see cref="MaxFileBytes"/>).
    /// </summary>
    public static ControlMap Load(string path)
    {
        var bytes = PlayerFiles.ReadRegular(path, MaxFileBytes, out var why, "far more than key bindings take");
        if (bytes == null)
        {
            if (why.Length > 0) Log.Warning($"Cannot read {path} ({why}); the default keys are used.");
            return Defaults;
        }
        return Parse(PlayerFiles.AsUtf8(bytes), path);
    }

    /// <summary>Reads the text of a controls file; <paramref name="source"/> names it in warnings.</summary>
    public static ControlMap Parse(string text, string source) => Parse(Encoding.UTF8.GetBytes(text), source);

    /// <summary>
    /// Reads a controls file's UTF-8 text as JSON (comments and trailing commas allowed, an array over as many
    /// lines as a formatter likes). A file that is not JSON is read line by line, so the lines that can be read
    /// still count. Each problem is a warning naming its line and column (the first few; then a count).
    /// </summary>
    public static ControlMap Parse(byte[] utf8, string source)
    {
        var chosen = new Dictionary<ControlAction, Keys[]>();
        var problems = new List<(long at, string problem)>();
        if (!ReadJson(utf8, chosen, problems))
        {
            chosen.Clear();
            problems.Clear();
            ReadLines(utf8, chosen, problems);
        }
        var map = new ControlMap(chosen);
        map.CheckShared(problems);
        for (int i = 0; i < Math.Min(problems.Count, MaxWarnings); i++)
            Log.Warning(problems[i].at >= 0 ? $"{source} {PlayerFiles.Place(utf8, problems[i].at)}: {problems[i].problem}." : $"{source}: {problems[i].problem}.");
        if (problems.Count > MaxWarnings)
            Log.Warning($"{source}: {problems.Count - MaxWarnings} more problems like these, not told one by one.");
        return map;
    }

    /// <summary>The file as one JSON object; false when it is not one (nothing is taken then).</summary>
    static bool ReadJson(byte[] utf8, Dictionary<ControlAction, Keys[]> chosen, List<(long, string)> problems)
    {
        var reader = new Utf8JsonReader(utf8, readOptions);
        try
        {
            if (!reader.Read()) return true;   // nothing but space and comments
            if (reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                long at = reader.TokenStartIndex;
                var name = reader.GetString()!;
                reader.Read();
                using var value = JsonDocument.ParseValue(ref reader);
                if (ReadBinding(name, value.RootElement, chosen) is { } problem) problems.Add((at, problem));
            }
            // Anything after the object is an error the reader throws for.
            while (reader.Read()) { }
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>A file that is not JSON: each line that holds bindings on its own is taken.</summary>
    static void ReadLines(byte[] utf8, Dictionary<ControlAction, Keys[]> chosen, List<(long, string)> problems)
    {
        int start = 0;
        for (int i = 0; i <= utf8.Length; i++)
        {
            if (i < utf8.Length && utf8[i] != (byte)'\n') continue;
            var raw = Encoding.UTF8.GetString(utf8, start, i - start);
            var line = raw.Trim();
            if (line.Length > 0 && line is not ("{" or "}" or "{}") && ReadLine(line, chosen) is { } problem)
            {
                int indent = Encoding.UTF8.GetByteCount(raw[..(raw.Length - raw.TrimStart().Length)]);
                problems.Add((start + indent, problem));
            }
            start = i + 1;
        }
    }

    /// <summary>An action left with no key, and a key that two actions share (every action is live during play).</summary>
    void CheckShared(List<(long, string)> problems)
    {
        var seen = new Dictionary<Keys, string>();
        foreach (var (action, name) in ActionNames)
            foreach (var key in bindings[action])
            {
                if (seen.TryGetValue(key, out var other)) problems.Add((-1, $"{key} is bound to both {other} and {name}; pressing it does both"));
                else seen[key] = name;
            }
    }

    /// <summary>
    /// Takes the bindings of one line into <paramref name="chosen"/>; returns what was wrong with it (what
    /// could not be read keeps its defaults), or null.
    /// </summary>
    static string? ReadLine(string line, Dictionary<ControlAction, Keys[]> chosen)
    {
        var body = line.TrimEnd(',');
        if (body.StartsWith('{')) body = body[1..];
        if (body.EndsWith('}')) body = body[..^1];
        JsonProperty[] props;
        try
        {
            using var doc = JsonDocument.Parse("{" + body + "}");
            props = doc.RootElement.EnumerateObject().Select(p => p).ToArray();
            string? problem = null;
            foreach (var prop in props)
                problem ??= ReadBinding(prop.Name, prop.Value, chosen);
            if (props.Length == 0) problem = $"no \"action\": \"key\" pair in '{PlayerFiles.Escape(line)}'";
            return problem;
        }
        catch (JsonException)
        {
            return $"cannot read '{PlayerFiles.Escape(line)}' (expected \"action\": \"key\" or \"action\": [\"key\", ...]); the line is left out";
        }
    }

    static string? ReadBinding(string name, JsonElement value, Dictionary<ControlAction, Keys[]> chosen)
    {
        var found = ActionNames.Where(a => a.name == name).Select(a => (ControlAction?)a.action).FirstOrDefault();
        if (found is not { } action)
            return $"unknown action \"{PlayerFiles.Escape(name, 40)}\" (the actions are {string.Join(", ", ActionNames.Select(a => a.name))})";
        string Keeps() => $"; {name} keeps {string.Join(", ", DefaultKeys(action))}";

        var names = new List<string>();
        if (value.ValueKind == JsonValueKind.String) names.Add(value.GetString()!);
        else if (value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            names.AddRange(value.EnumerateArray().Select(e => e.GetString()!));
        else return $"{name} needs a key name or a list of key names, not {PlayerFiles.Escape(value.GetRawText(), 60)}" + Keeps();

        var list = new List<Keys>();
        foreach (var n in names)
        {
            if (ParseKey(n) is not { } k) return $"unknown key \"{PlayerFiles.Escape(n, 40)}\" (keys are named as W, Up, Escape, F11, NumPad8, OemComma)" + Keeps();
            if (!list.Contains(k)) list.Add(k);
        }
        if (list.Count == 0) return $"{name} is left with no key" + Keeps();
        chosen[action] = list.ToArray();
        return null;
    }

    /// <summary>A key by its name, any case ("W", "up", "NumPad8"); single digits name the digit keys. Numbers are not names.</summary>
    public static Keys? ParseKey(string name)
    {
        var n = name.Trim();
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) return Keys.D0 + (n[0] - '0');
        if (n.Length == 0 || !char.IsAsciiLetter(n[0])) return null;
        if (!Enum.TryParse<Keys>(n, ignoreCase: true, out var k) || !Enum.IsDefined(k) || k == Keys.None) return null;
        return k;
    }
}
