using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>The opening scene until the home scene exists: one first-player arc at the centre, turned with W and S.</summary>
public sealed class ArcScene : Component
{
    public new const string Name = "ArcScene";

    /// <summary>Three degrees a frame, in radians.</summary>
    public const float TurnPerFrame = 0.05235988f;

    public Circle circle = null!;

    protected override void Start()
    {
        Env.ResetCanvasScaler(SceneSetup.CanvasOf(this));

        var p1 = new SceneObject("P1");
        Playfield.Attach(p1, SceneObject);
        circle = p1.AddComponent<Circle>();
        circle.animateInType = AnimateInType.Simple;
        circle.layer = "Main";
    }

    protected override void Update()
    {
        if (circle.mr == null) return;
        if (Input.GetKey(Key.W)) circle.Scroll(-TurnPerFrame);
        if (Input.GetKey(Key.S)) circle.Scroll(TurnPerFrame);
    }
}
