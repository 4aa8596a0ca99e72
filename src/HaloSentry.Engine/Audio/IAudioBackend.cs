/*
 * Gives each clip a voice whose playback the caller then controls.
 */
namespace HaloSentry.Engine;

public interface IAudioBackend
{
    IAudioVoice CreateVoice(AudioClip clip);
}
