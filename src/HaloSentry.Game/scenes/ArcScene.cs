using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>
/// The opening scene until the home scene exists: one first-player arc at the centre, turned with W and S,
/// and an automatic archer that starts shooting once the arc has faded in. A hit lets the flying arrows
/// burst, then the archer starts over.
/// </summary>
public sealed class ArcScene : Component
{
    public const string SceneName = "ArcScene";

    /// <summary>Three degrees a frame, in radians.</summary>
    public const float TurnPerFrame = 0.05235988f;

    public Circle circle = null!;
    public Archer archer = null!;
    bool dropping;

    protected override void Start()
    {
        Env.ResetCanvasScaler(SceneSetup.CanvasOf(this));
        Base.Initialize();
        // At launch the scene shows at once; coming back from another scene it opens behind the disc.
        FadeTransition.Initialize().animin = Global.lastScene != "";
        Alert.Initialize();

        var archerObject = new SceneObject("Archer");
        Utils.SetParent(archerObject, SceneObject);
        archer = archerObject.AddComponent<Archer>();
        archer.availablePaths = new[] { ArrowPath.Line, ArrowPath.Circle };
        archer.availableSizes = new[] { ArrowSize.Normal };
        archer.twinkleType = TwinkleType.Some;

        var p1 = new SceneObject("P1");
        Utils.SetParent(p1, SceneObject);
        circle = p1.AddComponent<Circle>();
        circle.animateInType = AnimateInType.Simple;
        circle.layer = "Main";
        circle.afterIn = () => archer.automatic = true;
        circle.onGetShot = OnShot;

        UiShowcase.AddLink(SceneObject);
        LaunchModes.AddButtons(SceneObject);
    }

    void OnShot()
    {
        // The bursting arrows still touch the arc; one hit is enough.
        if (dropping) return;
        dropping = true;
        archer.pause = true;
        archer.DropArrows(() =>
        {
            dropping = false;
            archer.pause = false;
        });
    }

    protected override void Update()
    {
        if (circle.mr == null) return;
        if (Input.GetKey(Key.W)) circle.Scroll(-TurnPerFrame);
        if (Input.GetKey(Key.S)) circle.Scroll(TurnPerFrame);
    }
}
