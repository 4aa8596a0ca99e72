namespace HaloSentry.Engine;

/// <summary>A platform service that does its work, and sends its notices, at a fixed step of the frame.</summary>
public interface IFrameService
{
    void Step(float deltaTime);
}
