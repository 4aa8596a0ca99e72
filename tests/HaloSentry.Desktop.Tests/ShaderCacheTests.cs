namespace HaloSentry.Desktop.Tests;

/// <summary>Where Mesa's shader cache goes: the game's own cache folder, or nowhere when that folder's disk is full.</summary>
public class ShaderCacheTests
{
    public static TheoryData<long?, string?, string[], bool> Cases => new()
    {
        // free bytes, a variable the user set, the variables the game sets, a warning
        { 1L << 30, null, new[] { "MESA_SHADER_CACHE_DIR=/c/HaloSentry/mesa", "MESA_GLSL_CACHE_DIR=/c/HaloSentry/mesa" }, false },
        { null, null, new[] { "MESA_SHADER_CACHE_DIR=/c/HaloSentry/mesa", "MESA_GLSL_CACHE_DIR=/c/HaloSentry/mesa" }, false },
        { 4096, null, new[] { "MESA_SHADER_CACHE_DISABLE=true", "MESA_GLSL_CACHE_DISABLE=true" }, true },
        { 0, "MESA_SHADER_CACHE_DIR", Array.Empty<string>(), false },
        { 0, "MESA_SHADER_CACHE_DISABLE", Array.Empty<string>(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCacheGoesToTheGamesFolderOrIsTurnedOffWhenItsDiskIsFull(long? free, string? userSet, string[] expected, bool warns)
    {
        var (set, warning) = ShaderCache.Decide("/c/HaloSentry", free, name => name == userSet ? "/mine" : null);
        Assert.Equal(expected, set.Select(v => $"{v.name}={v.value}"));
        Assert.Equal(warns, warning != null);
    }
}
