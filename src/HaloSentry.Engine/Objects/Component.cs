namespace HaloSentry.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
///
/// Lifecycle, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> runs inside <see cref="SceneObject.AddComponent{T}"/>.</item>
/// <item><see cref="Start"/> runs once, before the component's first <see cref="Update"/>, and never inside
/// the call that added the component: a creator adds a component, sets its fields and delegates, and the
/// component reads them in Start. Start waits while the object is inactive.</item>
/// <item><see cref="Update"/> runs every frame while the component is enabled and its object active in the
/// hierarchy. Only types that override Update are visited.</item>
/// <item><see cref="OnDestroy"/> runs when the object is destroyed (at the end of the frame) or its scene unloads.</item>
/// </list>
/// Notices at any time after Start: <see cref="OnApplicationPause"/>, <see cref="OnTriggerEnter2D"/>,
/// <see cref="OnParticleSystemStopped"/>.
/// </summary>
public abstract class Component
{
    internal bool started, destroyed;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public RectTransform RectTransform => SceneObject.GetOrAddRectTransform();
    public string Name => SceneObject.Name;

    public bool Enabled { get; set; } = true;
    public bool IsDestroyed => destroyed;
    public bool Started => started;
    public bool IsActiveAndEnabled => Enabled && !destroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnParticleSystemStopped() { }

    /// <summary>
    /// Set by engine components that integrate over time (particles): the frame calls their
    /// <see cref="FrameUpdate"/> with the frame time in place of <see cref="Update"/>, so they take the time
    /// as an argument rather than from a static.
    /// </summary>
    internal bool takesFrameTime;

    /// <summary>The frame's step of a component that <see cref="takesFrameTime"/>.</summary>
    internal virtual void FrameUpdate(float deltaTime) { }

    /// <summary>Engine-side registration (renderers, colliders); runs before Awake.</summary>
    internal virtual void Attach(GameRuntime rt) { }
    internal virtual void Detach(GameRuntime rt) { }

    /// <summary>Tells the layout that this object's rectangle or layout sizes may have changed.</summary>
    internal void SetLayoutDirty()
    {
        if (SceneObject?.RectTransform is { } rt) GameRuntime.CurrentOrNull?.Layout.MarkDirty(rt);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of frame time, unless this component is destroyed first.</summary>
    public void Invoke(Action action, float seconds) => GameRuntime.Current.Invokes.Add(this, action, seconds);

    public void CancelInvoke() => GameRuntime.Current.Invokes.Cancel(this);

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
}
