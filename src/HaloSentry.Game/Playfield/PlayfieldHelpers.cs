using HaloSentry.Engine;

namespace HaloSentry.Playfield;

/// <summary>Small helpers the play-field objects share.</summary>
internal static class PlayfieldHelpers
{
    /// <summary>A resource the play field can do without: a missing or broken one costs one warning, not the game.</summary>
    public static T? TryLoad<T>(string path) where T : class => Resources.TryLoad<T>(path);

    /// <summary>
    /// The twinkle of the arc and the arrows: <paramref name="m"/> fades out and back to <paramref name="color"/>,
    /// a second each way, over and over for as long as <paramref name="owner"/> lives.
    /// </summary>
    public static Tween Twinkle(Material m, Color color, Ease ease, Component owner)
    {
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => m.Color, c => m.Color = c, Color.Clear, 1f).SetEase(ease));
        seq.Append(Tween.To(() => m.Color, c => m.Color = c, color, 1f).SetEase(ease));
        return seq.SetLoops(-1).SetTarget(owner);
    }

    /// <summary>An audio source that plays <paramref name="clipPath"/> on request (silent if the clip is missing).</summary>
    public static AudioSource AddAudio(Component owner, string clipPath)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Clip = TryLoad<AudioClip>(clipPath);
        return source;
    }
}
