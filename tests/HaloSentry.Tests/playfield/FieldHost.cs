using System.Numerics;
using HaloSentry;
using HaloSentry.Engine;

namespace HaloSentry.Tests.Playfield;

/// <summary>The controller of a bare play-field scene: sets up the logical screen, then runs the test's setup.</summary>
public sealed class FieldController : Component
{
    internal static Action<FieldController>? Setup;

    protected override void Start()
    {
        Env.ResetCanvasScaler(SceneSetup.CanvasOf(this));
        Setup?.Invoke(this);
    }

    /// <summary>A fresh object under the UI root, at its origin.</summary>
    public SceneObject Child(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(SceneObject.Transform, false);
        o.Transform.LocalPosition = Vector3.Zero;
        return o;
    }
}

/// <summary>A headless host running one play-field scene built by a test.</summary>
public static class FieldHost
{
    public const string SceneName = "Field";

    /// <summary>Loads the field scene and runs its first frame (so the setup and the Starts it caused have run).</summary>
    public static HeadlessHost Open(Action<FieldController> setup, int width = 1334, int height = 750)
    {
        var host = GameTestHost.Create(width, height);
        FieldController.Setup = setup;
        host.Runtime.RegisterScene(SceneName, () => SceneSetup.Build<FieldController>());
        host.LoadScene(SceneName);
        host.Step();
        FieldController.Setup = null;
        return host;
    }

    /// <summary>A trigger box tagged "Arrow" at the scene root, like an arrow's collider.</summary>
    public static SceneObject ArrowBox(Vector2 at, Vector2 size, float rotationDegrees = 0, string tag = "Arrow")
    {
        var o = new SceneObject("Box") { Tag = tag };
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Transform.LocalRotation = rotationDegrees;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    public static void AssertNoErrors() =>
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
}
