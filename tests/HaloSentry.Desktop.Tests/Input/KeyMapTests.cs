/*
 * Checks KeyMap, the fixed table from MonoGame keys to engine keys, in both directions: chosen
 * keys through ToEngine, then the whole engine enum against Pairs.
 */
using HaloSentry.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace HaloSentry.Desktop.Tests;

public class KeyMapTests
{
    /// <summary>
    /// Several keys may share one engine key, as Escape and BrowserBack do; an unmapped key gives
    /// Key.None.
    /// </summary>
    [Theory]
    [InlineData(Keys.W, Key.W)]
    [InlineData(Keys.S, Key.S)]
    [InlineData(Keys.I, Key.I)]
    [InlineData(Keys.K, Key.K)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.D0, Key.D0)]
    [InlineData(Keys.NumPad7, Key.D7)]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.BrowserBack, Key.Escape)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.Up, Key.Up)]
    [InlineData(Keys.F11, Key.F11)]
    [InlineData(Keys.RightAlt, Key.RightAlt)]
    [InlineData(Keys.CapsLock, Key.None)]
    public void MonoGameKeysBecomeEngineKeys(Keys key, Key engine) => Assert.Equal(engine, KeyMap.ToEngine(key));

    [Fact]
    public void EveryEngineKeyHasAMonoGameKey()
    {
        var mapped = KeyMap.Pairs.Select(p => p.engine).ToHashSet();
        // None and Count are left out; any other engine key added without a pair fails here.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && k != Key.Count && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
    }
}
