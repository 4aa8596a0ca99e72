namespace HaloSentry.Engine;

/// <summary>Marks an object as taking part in contacts. No gravity: it moves only with its transform.</summary>
public sealed class Rigidbody2D : Component
{
}
