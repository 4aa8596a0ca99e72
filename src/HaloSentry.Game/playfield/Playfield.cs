using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>Small helpers the play-field objects share.</summary>
internal static class Playfield
{
    /// <summary>A resource the play field can do without: a missing or broken one costs one warning, not the game.</summary>
    public static T? TryLoad<T>(string path) where T : class => Resources.TryLoad<T>(path);

    /// <summary>An audio source that plays <paramref name="clipPath"/> on request (silent if the clip is missing).</summary>
    public static AudioSource AddAudio(Component owner, string clipPath)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Clip = TryLoad<AudioClip>(clipPath);
        return source;
    }
}
