using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>
/// The dialog that offers a video advertisement before play goes on. For now it is only its two
/// notices; the backdrop, the text and the "Play" and "Exit" buttons come with the ad gate itself.
/// </summary>
public class AdPop : Component
{
    public Callback? onFinish;
    public Callback? onExit;
}
