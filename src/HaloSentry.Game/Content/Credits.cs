namespace HaloSentry.Content;

/// <summary>Credits shown on the about page.</summary>
public static class Credits
{
    /// <summary>
    /// The game's page, which the music credit links to: the music ("Drums of Dawn") is the game's own,
    /// made with it. A setting, like the maker's host.
    /// </summary>
    public const string ProjectPage = "https://kestrelbyte.example/halo-sentry";
}
