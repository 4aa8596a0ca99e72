/*
 * Checks how key bindings are read from JSON text and turned into the keys the game sees. Each
 * test builds a map through ControlMap, then looks at it from two sides: KeysOf goes from an
 * action to the window keys bound to it, Translate from a window key to the game keys it produces.
 * Problems in the text show up as warnings in the shared static Log, so the log is emptied around
 * each test. The last test carries a map on through DesktopInput into a headless engine.
 */
using HaloSentry.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace HaloSentry.Desktop.Tests;

/// <summary>controls.json: the defaults, a good file, each kind of bad line, and what the window makes of a binding.</summary>
public sealed class ControlMapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts from an
    /// empty log and its warning count is its own.
    /// </summary>
    public ControlMapTests() => Log.Clear();

    public void Dispose() => Log.Clear();

    static string[] Warnings() => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    [Fact]
    public void No_file_means_the_defaults_and_they_print_as_a_file_that_reads_back_the_same()
    {
        // The random folder name means that neither the file nor its directory exists.
        var map = ControlMap.Load(Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}", "controls.json"));
        Assert.Same(ControlMap.Defaults, map);
        Assert.Equal(new[] { Keys.W, Keys.Up }, map.KeysOf(ControlAction.P1Up));
        Assert.Equal(new[] { Keys.S, Keys.Down }, map.KeysOf(ControlAction.P1Down));
        Assert.Equal(new[] { Keys.Escape, Keys.BrowserBack }, map.KeysOf(ControlAction.Back));
        // The arrows turn the first arc and still walk the menus; the second arc keeps I and K.
        Assert.Equal(new[] { Key.W, Key.Up }, map.Translate(Keys.Up));
        Assert.Equal(new[] { Key.S, Key.Down }, map.Translate(Keys.Down));
        Assert.Equal(new[] { Key.I }, map.Translate(Keys.I));
        Assert.Equal(new[] { Key.K }, map.Translate(Keys.K));
        var json = map.ToJson();
        Assert.Contains("\"p1_up\": [\"W\", \"Up\"]", json);
        Assert.Contains("\"p1_down\": [\"S\", \"Down\"]", json);
        Assert.Contains("\"p2_up\": \"I\"", json);
        // The round trip is compared as text: what ToJson prints must parse and print again
        // identically, without a warning.
        var again = ControlMap.Parse(json, "printed");
        Assert.Equal(json, again.ToJson());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_good_file_binds_each_action_it_names_and_leaves_the_rest_on_their_defaults()
    {
        // "w" and "down" check that letter case does not matter, and "1" that a digit names the
        // key D1.
        var map = ControlMap.Parse("{\n  \"p1_up\": [\"Up\", \"w\"],\n  \"p1_down\": \"down\",\n  \"mute\": \"F2\",\n  \"pause\": \"1\"\n}\n", "controls.json");
        Assert.Empty(Warnings());
        // The order of the file is kept, here the reverse of the default W, Up.
        Assert.Equal(new[] { Keys.Up, Keys.W }, map.KeysOf(ControlAction.P1Up));
        Assert.Equal(new[] { Keys.Down }, map.KeysOf(ControlAction.P1Down));
        Assert.Equal(new[] { Keys.F2 }, map.KeysOf(ControlAction.Mute));
        Assert.Equal(new[] { Keys.D1 }, map.KeysOf(ControlAction.Pause));
        Assert.Equal(new[] { Keys.I }, map.KeysOf(ControlAction.P2Up));
    }

    /// <summary>
    /// One bad name spoils its whole list: with "Up", "Nope" the action goes back to W and Up, not
    /// to Up alone. "42" is there because .NET enum parsing accepts numbers as text. The last
    /// column is null where no action's defaults are checked.
    /// </summary>
    public static TheoryData<string, string, ControlAction?> BadLines => new()
    {
        // line, what the warning says, the action that keeps its defaults
        { "\"p1_up\": \"Nope\",", "unknown key \"Nope\"", ControlAction.P1Up },
        { "\"p1_up\": [\"Up\", \"Nope\"],", "unknown key \"Nope\"", ControlAction.P1Up },
        { "\"p1_up\": \"42\",", "unknown key \"42\"", ControlAction.P1Up },
        { "\"p1_up\": 3,", "p1_up needs a key name", ControlAction.P1Up },
        { "\"jump\": \"Space\",", "unknown action \"jump\"", null },
        { "p1_up = Up", "cannot read 'p1_up = Up'", null },
        { "\"p1_up\": \"Up", "cannot read", null },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_one_warning_naming_it_and_what_it_meant_keeps_its_defaults(string line, string says, ControlAction? keeps)
    {
        var map = ControlMap.Parse("{\n  \"p2_up\": \"U\",\n  " + line + "\n  \"p2_down\": \"J\"\n}", "/cfg/controls.json");
        var warning = Assert.Single(Warnings());
        Assert.StartsWith("/cfg/controls.json line 3, column 3: ", warning);
        Assert.Contains(says, warning);
        // The lines around it still count.
        Assert.Equal(new[] { Keys.U }, map.KeysOf(ControlAction.P2Up));
        Assert.Equal(new[] { Keys.J }, map.KeysOf(ControlAction.P2Down));
        if (keeps is { } action)
        {
            Assert.Equal(ControlMap.DefaultKeys(action), map.KeysOf(action));
            Assert.Contains("keeps", warning);
        }
    }

    [Fact]
    public void A_bound_key_becomes_the_game_key_of_its_action_the_freed_game_key_does_nothing_and_menu_keys_stay()
    {
        var map = ControlMap.Parse("{\n\"p1_up\": \"Up\",\n\"p1_down\": \"Down\",\n\"p2_up\": \"W\"\n}", "c");
        Assert.Equal(new[] { Key.W, Key.Up }, map.Translate(Keys.Up));      // turns the arc and walks the menus
        Assert.Equal(new[] { Key.S, Key.Down }, map.Translate(Keys.Down));
        // Only I, not W as well: a window key gives the game key of the action it is bound to, and
        // p1_up has moved to Up.
        Assert.Equal(new[] { Key.I }, map.Translate(Keys.W));               // W now turns the second arc
        Assert.Empty(map.Translate(Keys.S));                                // S is free: the game's S comes from Down
        Assert.Empty(map.Translate(Keys.I));
        Assert.Equal(new[] { Key.Enter }, map.Translate(Keys.Enter));
        Assert.Equal(new[] { Key.Space }, map.Translate(Keys.Space));
        Assert.Equal(new[] { Key.Escape }, map.Translate(Keys.Escape));
        Assert.Equal(new[] { Key.D7 }, map.Translate(Keys.NumPad7));
    }

    [Fact]
    public void The_window_feeds_the_bindings_to_the_engine_and_the_full_screen_key_can_move()
    {
        using var host = new HeadlessHost(800, 600);
        var input = new DesktopInput(ControlMap.Parse("{\n\"p1_up\": \"Up\",\n\"fullscreen\": \"F10\"\n}", "c"));
        input.KeyChanged(Keys.Up, true);
        input.KeyChanged(Keys.F11, true);
        // F11 counts for nothing once "fullscreen" is bound to F10, so Drain returns 0 here and 1
        // after F10 below.
        Assert.Equal(0, input.Drain(host.Input, 600));
        host.Step();
        Assert.True(host.Input.GetKey(Key.W));
        Assert.True(host.Input.GetKey(Key.Up));
        input.KeyChanged(Keys.F10, true);
        // Letting go of the one window key must also release the W it stood for.
        input.KeyChanged(Keys.Up, false);
        Assert.Equal(1, input.Drain(host.Input, 600));
        host.Step();
        Assert.False(host.Input.GetKey(Key.W));
    }
}
