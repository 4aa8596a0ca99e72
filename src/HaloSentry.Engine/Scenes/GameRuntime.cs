using System.Collections.Concurrent;
using System.Reflection;

namespace HaloSentry.Engine;

/// <summary>
/// The running engine: the current scene, the component lifecycle, and the frame loop that every host
/// (the desktop window, the headless test host) drives through <see cref="Frame"/>.
/// </summary>
public sealed class GameRuntime
{
    static GameRuntime? current;

    /// <summary>The runtime that game code talks to. One runs at a time in a process.</summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game runtime is running.");
    public static GameRuntime? CurrentOrNull => current;

    readonly Dictionary<string, Action> scenes = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> updatables = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> scratch = new();
    string? pendingLoad;

    static readonly ConcurrentDictionary<Type, bool> overridesUpdate = new();

    public Scene ActiveScene { get; private set; }
    public HostServices Host { get; }
    public InputState Input { get; } = new();
    public TweenManager Tweens { get; } = new();
    public InvokeSchedule Invokes { get; } = new();
    public Physics2D Physics { get; } = new();
    public LayoutSystem Layout { get; } = new();
    public UiEventSystem UiEvents { get; } = new();
    public UiFocus Focus { get; } = new();
    public DrawList DrawList { get; } = new();
    internal RenderRegistry Renderers { get; } = new();
    internal List<Canvas> Canvases { get; } = new();
    internal Camera? mainCamera;

    /// <summary>Raised after a new scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    public GameRuntime(HostServices host)
    {
        Host = host;
        current = this;
        Input.IsOverUi = p => UiEvents.IsOverUi(this, p);
        Time.Reset(host.Clock);
        ActiveScene = new Scene("");
    }

    /// <summary>Makes this runtime the current one again (tests that keep two alive).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Ends this runtime: every object gets its OnDestroy, then nothing is current.</summary>
    public void Shutdown()
    {
        if (current != this) return;
        UnloadScene();
        current = null;
    }

    // ---- scenes -------------------------------------------------------------------------------

    public void RegisterScene(string name, Action build) => scenes[name] = build;
    public bool HasScene(string name) => scenes.ContainsKey(name);
    public IEnumerable<string> SceneNames => scenes.Keys;

    public void RequestLoad(string name)
    {
        if (!scenes.ContainsKey(name))
            throw new ArgumentException($"There is no scene named \"{name}\". Known scenes: {string.Join(", ", scenes.Keys)}.");
        pendingLoad = name;
    }

    /// <summary>Loads a scene right away; hosts use it for the first scene, before the first frame.</summary>
    public void LoadSceneNow(string name)
    {
        RequestLoad(name);
        ApplyPendingLoad();
    }

    void ApplyPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        Focus.SceneChanging(ActiveScene, name);
        UnloadScene();
        ActiveScene = new Scene(name);
        scenes[name]();
        Log.Event($"Scene loaded: {name}");
        SceneLoaded?.Invoke(ActiveScene);
    }

    void UnloadScene()
    {
        // An OnDestroy may make new objects (an effect, a sound); they belong to the dying scene too.
        for (int guard = 0; guard < 8 && ActiveScene.RootObjects.Count > 0; guard++)
        {
            foreach (var root in ActiveScene.RootObjects.ToArray()) DestroyNow(root);
            FlushDestroys();
        }
        pendingStart.Clear();
        updatables.Clear();
        Tweens.KillAll();
        Invokes.Clear();
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>
    /// One frame, always in this order. The host has already posted this frame's input events to
    /// <see cref="Input"/>, queued any application pause notice and advanced its clock.
    /// </summary>
    public void Frame(float deltaTime)
    {
        Time.DeltaTime = deltaTime;
        Time.TimeAsDouble += deltaTime;
        Time.Seconds = (float)Time.TimeAsDouble;
        Time.FrameCount++;

        Input.BeginFrame();                 // 1. input snapshot,
        DeliverApplicationPause();          //    the application pause notices the host queued,
        Host.StepServices(deltaTime);       //    then the platform services' notices
        RunPendingStarts();                 // 2. pending Starts
        RunUpdates(deltaTime);              // 3. Updates
        UiEvents.Process(this, deltaTime);  // 4. UI pointer events,
        Focus.Process(this, deltaTime);     //    then the keys and pads that walk the menus
        Tweens.Step(deltaTime);             // 5. tweens
        Invokes.RunDue(Time.TimeAsDouble);  // 6. delayed invokes
        Physics.Step(this);                 // 7. trigger contacts
        FlushDestroys();                    // 8. deferred destroys,
        ApplyPendingLoad();                 //    then a pending scene load
        FollowWindow();                     // 9. canvases that cover the window take its size,
        Layout.RebuildDirty(this);          //    then the layout of dirty UI
        DrawList.Build(this);               // 10. the draw list for the backend
    }

    void FollowWindow()
    {
        for (int i = 0; i < Canvases.Count; i++) Canvases[i].FollowWindow(this);
    }

    void RunPendingStarts()
    {
        // Components added by a Start are started in the same pass.
        for (int guard = 0; guard < 64 && pendingStart.Count > 0; guard++)
        {
            scratch.Clear();
            scratch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in scratch)
            {
                if (c.destroyed) continue;
                if (!c.SceneObject.ActiveInHierarchy || !c.Enabled) { pendingStart.Add(c); continue; }
                c.started = true;
                try { c.Start(); }
                catch (Exception e) { ReportException(c, "Start", e); }
                if (OverridesUpdate(c.GetType())) updatables.Add(c);
            }
            if (pendingStart.Count > 0 && pendingStart.TrueForAll(c => !c.SceneObject.ActiveInHierarchy || !c.Enabled)) break;
        }
    }

    void RunUpdates(float deltaTime)
    {
        int n = updatables.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updatables[i];
            if (c.destroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            try
            {
                if (c.takesFrameTime) c.FrameUpdate(deltaTime);
                else c.Update();
            }
            catch (Exception e) { ReportException(c, "Update", e); }
        }
    }

    /// <summary>
    /// A failing game routine is logged with its object and the frame goes on: one bad component must
    /// not take the whole game down.
    /// </summary>
    internal static void ReportException(Component? c, string where, Exception e)
    {
        // A missing or broken file is the installation's fault, not the code's: the message names the
        // path, the file and the reason, a stack trace would only bury that, and the routine that needs
        // it may ask again every frame, so it is said once.
        bool resource = Resources.FailedPath(e) != null;
        if (resource && !Resources.FirstReport(e)) return;
        var who = c == null ? "" : $" in {c.GetType().Name}.{where} of \"{c.SceneObject.Name}\"";
        var trace = resource ? "" : $"\n{e.StackTrace}";
        Log.Error($"{e.GetType().Name}{who}: {e.Message}{trace}");
    }

    static bool OverridesUpdate(Type t) => overridesUpdate.GetOrAdd(t, static type =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var update = type.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes);
        var frameUpdate = type.GetMethod(nameof(Component.FrameUpdate), flags, [typeof(float)]);
        return update?.DeclaringType != typeof(Component) || frameUpdate?.DeclaringType != typeof(Component);
    });

    // ---- components and objects ---------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        c.Attach(this);
        try { c.Awake(); }
        catch (Exception e) { ReportException(c, "Awake", e); }
        pendingStart.Add(c);
    }

    internal void OnActiveChanged(SceneObject o) => Layout.MarkHierarchyDirty();
    internal void OnHierarchyChanged(SceneObject o) => Layout.MarkHierarchyDirty();

    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);

    void FlushDestroys()
    {
        for (int guard = 0; guard < 64 && destroyQueue.Count > 0; guard++)
        {
            // Destroys requested by an OnDestroy go into the next batch.
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var o in destroyBatch) DestroyNow(o);
            destroyBatch.Clear();
        }
        if (removedUpdatables)
        {
            updatables.RemoveAll(c => c.destroyed);
            removedUpdatables = false;
        }
    }
    bool removedUpdatables;
    readonly List<SceneObject> destroyBatch = new();

    void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Each destroyed child leaves the list; a child added by an OnDestroy goes too.
        var children = o.Transform.children;
        for (int guard = 0; children.Count > 0 && guard < 100_000; guard++) DestroyNow(children[0].SceneObject);
        // By index: a component added by an OnDestroy is destroyed (and unregistered) as well.
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.destroyed) continue;
            try { c.OnDestroy(); }
            catch (Exception e) { ReportException(c, "OnDestroy", e); }
            c.destroyed = true;
            c.Detach(this);
        }
        removedUpdatables = true;
        o.IsDestroyed = true;
        var p = o.Transform.parent;
        if (p != null) p.children.Remove(o.Transform);
        else o.Scene.RemoveRoot(o);
        o.Transform.parent = null;
        o.Scene.Unregister(o);
        Tweens.KillOwnedBy(o);
        Layout.MarkHierarchyDirty();
    }

    readonly List<bool> pauseNotices = new();

    /// <summary>
    /// Queues the notice that the application went to the background (true) or came back, for the next
    /// frame: a window tells of its focus between frames, and the game hears of it at one fixed step of
    /// the frame, after that frame's input. Notices are delivered in the order queued; one that repeats
    /// the state before it (the application starts in the foreground) says nothing new and is dropped.
    /// </summary>
    public void QueueApplicationPause(bool paused)
    {
        bool last = pauseNotices.Count > 0 ? pauseNotices[^1] : applicationPaused;
        if (last != paused) pauseNotices.Add(paused);
    }

    bool applicationPaused;

    /// <summary>The application is in the background: the last notice delivered said so.</summary>
    public bool ApplicationPaused => applicationPaused;

    void DeliverApplicationPause()
    {
        if (pauseNotices.Count == 0) return;
        // A notice handler may queue another; it waits for the next frame.
        int n = pauseNotices.Count;
        for (int i = 0; i < n; i++)
        {
            applicationPaused = pauseNotices[i];
            NotifyApplicationPause(applicationPaused);
        }
        pauseNotices.RemoveRange(0, n);
    }

    /// <summary>Tells every component of the scene, right now, that the application went to the background (true) or came back.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        applicationPaused = paused;
        foreach (var o in ActiveScene.AllObjects.ToArray())
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.components.ToArray())
            {
                if (c.destroyed || !c.started) continue;
                try { c.OnApplicationPause(paused); }
                catch (Exception e) { ReportException(c, "OnApplicationPause", e); }
            }
        }
    }
}
