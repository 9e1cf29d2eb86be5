using System.Numerics;

namespace Vexa.Engine;

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Folder for the preference store and the log file; empty keeps everything in memory.</summary>
    public string DataDirectory { get; init; } = "";
    public bool LogToConsole { get; init; } = true;
}

/// <summary>
/// The engine's state: loaded objects and their components, the clock, scenes, templates, physics,
/// preferences, the log and the random source. Hosts drive it with <see cref="Tick"/>. Components reach it
/// through their own scene object; the static facades (<see cref="World"/>, <see cref="Time"/>, Input, Prefs, ...)
/// read the runtime entered on the calling thread: the one ticking, building a scene or calling a component back,
/// or one a host or a test entered with <see cref="Enter"/>. Two runtimes on two threads never see each other.
///
/// Order of one frame (<see cref="Tick"/>):
///  1. frame-start hooks (input and pointer routing)
///  2. physics steps due by the accumulator, each: start of new components → physics-step handlers →
///     routines waiting for a physics step → simulation (physics-step tweens first) → trigger and contact callbacks
///  3. start handlers of new components
///  4. frame handlers (Update), then frame tweens
///  5. routines waiting for a frame, for game seconds or for a condition
///  6. delayed calls
///  7. main-thread async continuations
///  8. after-frame handlers (LateUpdate)
///  9. deferred destruction
/// 10. pending scene load
/// The host renders after Tick returns.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _entered;

    private readonly List<GameObject> _sceneRoots = new();
    private readonly List<GameObject> _persistentRoots = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private List<Component> _pendingStart = new();
    private List<Component> _pendingStartSwap = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(object target, double due)> _timedDestroy = new();
    private int _buildDepth;
    private bool _anyDestroyed;
    private string? _pendingScene;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = new Logger { Console = options.LogToConsole };
        App = new AppSettings { DataDirectory = options.DataDirectory };
        Random = new RandomSource(options.Seed);
        Sync = new MainThreadContext(Log);
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        if (options.DataDirectory.Length > 0) Log.OpenFile(Path.Combine(options.DataDirectory, "log.txt"));
        Prefs = new PreferenceStore(options.DataDirectory.Length > 0 ? Path.Combine(options.DataDirectory, "prefs.json") : null, Log);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The runtime entered on the calling thread (see <see cref="Enter"/>); the static facades read it.</summary>
    public static Runtime Current => _entered ?? throw new InvalidOperationException("No engine runtime is entered on this thread");
    public static bool HasCurrent => _entered != null;

    /// <summary>
    /// Makes this runtime the one the static facades read on the calling thread until the scope is disposed,
    /// which puts back the one entered before. Ticks, scene builds and component callbacks enter their runtime
    /// by themselves; a host or a test enters it to work on the game between frames.
    /// </summary>
    public EnteredScope Enter()
    {
        var previous = _entered;
        _entered = this;
        return new EnteredScope(previous);
    }

    /// <summary>Ends an <see cref="Enter"/>: the runtime entered before it is the thread's again.</summary>
    public readonly struct EnteredScope(Runtime? previous) : IDisposable
    {
        public void Dispose() => _entered = previous;
    }

    public Clock Clock { get; } = new();
    public AppSettings App { get; }
    public Logger Log { get; }
    public RandomSource Random { get; }
    public PreferenceStore Prefs { get; private set; }
    public PhysicsWorld Physics { get; }
    public SceneRegistry Scenes { get; } = new();
    public TemplateRegistry Templates { get; } = new();
    public MainThreadContext Sync { get; }
    /// <summary>Device services (audio output, ads, analytics, web, ...) installed by the host.</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>Per-run state of the game's static records and lookups (<see cref="World.State{T}"/>).</summary>
    public StateTable State { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Delayed { get; }

    /// <summary>Hooks run at the start of every frame, before physics (input systems use it).</summary>
    public event Action? FrameStarting;

    /// <summary>Raised during a scene load once the old scene is gone and before the new one is built, with its name.</summary>
    public event Action<string>? SceneBuilding;

    /// <summary>Raised right after a scene has been built in place of the loaded ones, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>When set, gives each frame's time in place of the host's (a replay feeds its recorded frames).</summary>
    public Func<float, float>? FrameTimeSource { get; set; }

    /// <summary>A record is being played back: nothing the game reports of a play (analytics, attribution) is sent.</summary>
    public bool Replaying { get; private set; }

    /// <summary>
    /// Starts or ends a replay: while it plays, the analytics and attribution services are muted (so no event of
    /// the replayed level reaches them, nor of a scene built for it) and heard again when it ends.
    /// </summary>
    public void SetReplaying(bool replaying)
    {
        Replaying = replaying;
        if (replaying)
        {
            Services.Mute<IAnalytics>();
            Services.Mute<IAttribution>();
        }
        else
        {
            Services.Unmute<IAnalytics>();
            Services.Unmute<IAttribution>();
        }
    }

    /// <summary>Puts another preference store in place (a replay plays on a copy of the recorded record); returns the old one.</summary>
    public PreferenceStore SwapPrefs(PreferenceStore store)
    {
        var old = Prefs;
        Prefs = store;
        return old;
    }

    public string ActiveSceneName { get; private set; } = "";
    public int SceneCount { get; private set; }
    public bool IsBuilding => _buildDepth > 0;
    public IReadOnlyList<GameObject> SceneRoots => _sceneRoots;
    public IReadOnlyList<GameObject> PersistentRoots => _persistentRoots;

    /// <summary>Makes this runtime the calling thread's until another is entered there (tests that juggle two).</summary>
    public void MakeCurrent() => _entered = this;

    // ---------------------------------------------------------------- frame loop

    public void Tick(float frameDeltaTime)
    {
        using var entered = Enter();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Sync);
        try
        {
            if (FrameTimeSource != null) frameDeltaTime = FrameTimeSource(frameDeltaTime);
            float dt = Math.Clamp(frameDeltaTime, 0f, Clock.MaxDeltaTime);
            Clock.FrameCount++;
            Clock.UnscaledDeltaTime = dt;
            Clock.AdvanceSimulatedReal(dt);
            Clock.DeltaTime = dt * Clock.TimeScale;
            Clock.Time += Clock.DeltaTime;

            FrameStarting?.Invoke();

            Clock.Accumulator += Clock.DeltaTime;
            int steps = 0;
            while (Clock.Accumulator >= Clock.FixedDeltaTime - 1e-7 && steps < Clock.MaxStepsPerFrame)
            {
                Clock.Accumulator -= Clock.FixedDeltaTime;
                steps++;
                PhysicsStep();
            }
            if (steps == Clock.MaxStepsPerFrame && Clock.Accumulator > Clock.FixedDeltaTime)
                Clock.Accumulator = 0; // drop the backlog instead of spiralling

            RunStarts();
            RunList(_updaters, static c => c.CallUpdate());
            TweenRunner.AdvanceFrame(this, Clock.DeltaTime); // eased tweens that run per frame (field of view and the like)
            Routines.Run(Routine.Phase.Frame);
            Delayed.Run();
            CompleteRealTimeDelays();
            Sync.Pump();
            RunList(_lateUpdaters, static c => c.CallLateUpdate());
            ProcessDestroyQueue();
            if (_pendingScene != null) LoadSceneNow(_pendingScene);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void PhysicsStep()
    {
        RunStarts();
        Clock.InPhysicsStep = true;
        try
        {
            Clock.StepCount++;
            RunList(_fixedUpdaters, static c => c.CallFixedUpdate());
            Routines.Run(Routine.Phase.PhysicsStep);
            Physics.Step(Clock.FixedDeltaTime);
            Physics.DeliverEvents();
        }
        finally { Clock.InPhysicsStep = false; }
    }

    private void RunList(List<Component> list, Action<Component> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c._started || !c._enabledCalled || c._destroyed) continue;
            try { call(c); }
            catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var list = _pendingStart;
        _pendingStart = _pendingStartSwap;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._started || c._destroyed || !c._enabledCalled) continue;
            c._started = true;
            Safe(c, static x => x.CallStart(), "Start");
        }
        list.Clear();
        _pendingStartSwap = list;
    }

    private void Safe(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{what} of {c}"); }
    }

    private readonly List<(double due, TaskCompletionSource tcs)> _realDelays = new();

    /// <summary>
    /// A task that completes after <paramref name="seconds"/> of real time, on the main thread inside the
    /// frame loop. Under simulated real time it follows the frames, so a replay resumes on the same frame.
    /// </summary>
    public Task DelayRealTime(float seconds)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.None);
        _realDelays.Add((Clock.RealTime + Math.Max(0f, seconds), tcs));
        return tcs.Task;
    }

    /// <summary>
    /// Starts an async routine under this runtime's main-thread context, so every await resumes inside the frame
    /// loop; a failure is logged under <paramref name="what"/>, not lost.
    /// </summary>
    public void RunTask(Func<Task> routine, string what)
    {
        using var entered = Enter();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Sync);
        try { Observe(routine(), what); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private async void Observe(Task task, string what)
    {
        try { await task; }
        catch (Exception e) { Log.Exception(e, what); }
    }

    private void CompleteRealTimeDelays()
    {
        if (_realDelays.Count == 0) return;
        double now = Clock.RealTime;
        for (int i = 0; i < _realDelays.Count; i++)
        {
            var (due, tcs) = _realDelays[i];
            if (now < due) continue;
            _realDelays.RemoveAt(i--);
            tcs.TrySetResult(); // continuations are posted to the main-thread context and run in the pump below
        }
    }

    // ---------------------------------------------------------------- objects and components

    internal void RegisterRoot(GameObject go)
    {
        go._slot = SceneSlot.Scene;
        _sceneRoots.Add(go);
    }

    internal T AddComponent<T>(GameObject go, T c, Action? configure) where T : Component
    {
        if (go._destroyed) throw new InvalidOperationException($"cannot add {typeof(T).Name} to destroyed object {go.Name}");
        using var entered = Enter();
        c.GameObject = go;
        go._components.Add(c);
        _all.Add(c);
        if (c._mask.Update) _updaters.Add(c);
        if (c._mask.LateUpdate) _lateUpdaters.Add(c);
        if (c._mask.FixedUpdate) _fixedUpdaters.Add(c);
        BeginBuild();
        _pendingAwake.Add(c);
        try { configure?.Invoke(); }
        finally { EndBuild(); }
        return c;
    }

    /// <summary>Inside a build, creation callbacks wait until authoring code has set every field.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        _buildDepth = 0;
        using var entered = Enter();
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (c._destroyed || c._awoken || !c.GameObject.ActiveInHierarchy) continue;
            Awaken(c);
        }
        _pendingAwake.Clear();
    }

    private void Awaken(Component c)
    {
        c._awoken = true;
        Safe(c, static x => x.CallAwake(), "Awake");
        if (c.Enabled && !c._destroyed && c.GameObject.ActiveInHierarchy) CallEnable(c);
    }

    private void CallEnable(Component c)
    {
        if (c._enabledCalled) return;
        c._enabledCalled = true;
        if (!c._started) _pendingStart.Add(c);
        Safe(c, static x => x.CallOnEnable(), "OnEnable");
    }

    private void CallDisable(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        Safe(c, static x => x.CallOnDisable(), "OnDisable");
    }

    internal void SetComponentEnabledState(Component c, bool enabled)
    {
        using var entered = Enter();
        if (enabled) CallEnable(c); else CallDisable(c);
    }

    internal void RefreshActive(GameObject go)
    {
        bool parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        using var entered = Enter();
        // First settle the active state of the whole subtree, then send the callbacks, so that a component
        // enabled on a parent already sees its children as active (and a disabled one sees them inactive).
        // The lists are reused (a callback may activate other objects, so each nested call takes its own).
        var changed = _changedLists.Count > 0 ? _changedLists.Pop() : new List<GameObject>();
        var components = _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
        try
        {
            Settle(go, parentActive, changed);
            foreach (var o in changed)
            {
                components.Clear();
                components.AddRange(o._components);
                if (o._activeInHierarchy)
                {
                    foreach (var c in components)
                    {
                        if (c._destroyed || !o._activeInHierarchy) continue;
                        if (!c._awoken) { if (_buildDepth == 0) Awaken(c); }
                        else if (c.Enabled) CallEnable(c);
                    }
                }
                else
                {
                    foreach (var c in components)
                        if (!c._destroyed) CallDisable(c);
                    Routines.StopAllOf(o);
                }
            }
        }
        finally
        {
            changed.Clear();
            components.Clear();
            _changedLists.Push(changed);
            _componentLists.Push(components);
        }
    }

    private readonly Stack<List<GameObject>> _changedLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private static void Settle(GameObject go, bool parentActive, List<GameObject> changed)
    {
        bool now = parentActive && go.ActiveSelf;
        if (now != go._activeInHierarchy)
        {
            go._activeInHierarchy = now;
            changed.Add(go);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Settle(t.GetChild(i).GameObject, now, changed);
    }

    internal void OnReparented(GameObject go)
    {
        if (go.Transform.Parent != null)
        {
            _sceneRoots.Remove(go);
            _persistentRoots.Remove(go);
        }
        else if (!_sceneRoots.Contains(go) && !_persistentRoots.Contains(go))
        {
            go._slot = SceneSlot.Scene;
            _sceneRoots.Add(go);
        }
        RefreshActive(go);
    }

    public void MarkSurvivesSceneLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root._slot == SceneSlot.Persistent) return;
        _sceneRoots.Remove(root);
        root._slot = SceneSlot.Persistent;
        _persistentRoots.Add(root);
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Queues an object or a component for destruction at the end of the frame.</summary>
    public void Destroy(object target, float delaySeconds = 0f)
    {
        if (delaySeconds > 0f) { _timedDestroy.Add((target, Clock.Time + delaySeconds)); return; }
        switch (target)
        {
            case GameObject go when !go._destroyed && !go._destroyPending:
                go._destroyPending = true; _destroyQueue.Add(go); break;
            case Component c when !c._destroyed && !c._destroyPending:
                c._destroyPending = true; _destroyQueue.Add(c); break;
        }
    }

    private void ProcessDestroyQueue()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (Clock.Time < _timedDestroy[i].due) continue;
            Destroy(_timedDestroy[i].target);
            _timedDestroy.RemoveAt(i);
        }
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
        if (_anyDestroyed) Compact();
    }

    /// <summary>Destroys an object and its subtree immediately (scene unloads and tests use it).</summary>
    public void DestroyNow(GameObject go)
    {
        if (go._destroyed) return;
        using var entered = Enter();
        var all = go.SelfAndDescendants().ToList();
        foreach (var o in all)
            foreach (var c in o._components.ToArray())
                if (!c._destroyed) CallDisable(c);
        foreach (var o in all)
        {
            foreach (var c in o._components.ToArray())
            {
                if (c._destroyed) continue;
                if (c._awoken) Safe(c, static x => x.CallOnDestroy(), "OnDestroy");
                c._destroyed = true;
            }
            o._destroyed = true;
            o._activeInHierarchy = false;
        }
        go.Transform.DetachForDestroy();
        _sceneRoots.Remove(go);
        _persistentRoots.Remove(go);
        _anyDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        using var entered = Enter();
        CallDisable(c);
        if (c._awoken) Safe(c, static x => x.CallOnDestroy(), "OnDestroy");
        c._destroyed = true;
        c.GameObject._components.Remove(c);
        _anyDestroyed = true;
    }

    private void Compact()
    {
        _anyDestroyed = false;
        _all.RemoveAll(static c => c._destroyed);
        _updaters.RemoveAll(static c => c._destroyed);
        _lateUpdaters.RemoveAll(static c => c._destroyed);
        _fixedUpdaters.RemoveAll(static c => c._destroyed);
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>Every live root, scene objects first, then those that survive scene loads.</summary>
    public IEnumerable<GameObject> Roots()
    {
        for (int i = 0; i < _sceneRoots.Count; i++) yield return _sceneRoots[i];
        for (int i = 0; i < _persistentRoots.Count; i++) yield return _persistentRoots[i];
    }

    // The finders walk the root lists by index and allocate nothing beyond the list they return; finding
    // components calls no code that adds or removes roots.
    public T? FindFirst<T>() where T : class
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var roots = pass == 0 ? _sceneRoots : _persistentRoots;
            for (int i = 0; i < roots.Count; i++)
            {
                var c = roots[i].GetComponentInChildren<T>(false);
                if (c != null) return c;
            }
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every active component of the type; allocates
    /// nothing once the list has grown to size.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        for (int i = 0; i < _sceneRoots.Count; i++) GameObject.Collect(_sceneRoots[i], into, false);
        for (int i = 0; i < _persistentRoots.Count; i++) GameObject.Collect(_persistentRoots[i], into, false);
    }

    public List<GameObject> FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in Roots().ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var root in Roots().ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Every live component, in creation order (renderers and debug tools walk it).</summary>
    public IReadOnlyList<Component> AllComponents => _all;

    // ---------------------------------------------------------------- templates

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using var entered = Enter();
        BeginBuild();
        try
        {
            var root = template.Build();
            root.SourceTemplate = template;
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
        finally { EndBuild(); }
    }

    /// <summary>Instantiates a template at a position with the template's own rotation.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Transform? parent = null) =>
        Instantiate(template, position, template.Rotation, parent);

    public GameObject Instantiate(Template template, Transform parent) =>
        Instantiate(template, parent.Position, parent.Rotation, parent);

    /// <summary>Instantiates a registered template by name; logs and returns null when it does not exist.</summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!Templates.TryGet(templateName, out var t))
        {
            Log.Error($"Template '{templateName}' does not exist");
            return null;
        }
        return Instantiate(t, position, rotation, parent);
    }

    /// <summary>Builds a fresh copy of an object that came from a template.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var t = original.SourceTemplate ?? throw new InvalidOperationException($"{original.Name} was not built from a template");
        return Instantiate(t, position, rotation, parent);
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Asks for a scene load; it happens at the end of the current frame.</summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' does not exist");
            return false;
        }
        _pendingScene = name;
        return true;
    }

    /// <summary>Replaces every loaded object except survivors with the named scene, right away.</summary>
    public void LoadSceneNow(string name)
    {
        _pendingScene = null;
        using var entered = Enter();
        if (!Scenes.TryGet(name, out var build))
        {
            Log.Error($"Scene '{name}' does not exist");
            return;
        }
        foreach (var root in _sceneRoots.ToArray()) DestroyNow(root);
        _destroyQueue.Clear();
        Compact();
        Physics.ResetIfEmpty();
        ActiveSceneName = name;
        SceneCount = 1;
        SceneBuilding?.Invoke(name);
        SceneLoadedAtFrame = Clock.FrameCount; // after the hook: a replay puts the clock back to its recorded frame there
        BeginBuild();
        try { build(); }
        catch (Exception e) { Log.Exception(e, $"building scene {name}"); }
        finally { EndBuild(); }
        SceneLoaded?.Invoke(name);
    }

    public bool SceneLoadPending => _pendingScene != null;

    /// <summary>The frame count when the current scene was built (it had not ticked yet).</summary>
    public long SceneLoadedAtFrame { get; private set; }

    /// <summary>
    /// Whether the scene has settled enough to be shown: it is built during a frame's end, starts its components in the
    /// next frame and lays out its world then, so its first complete picture is the second frame after the load.
    /// </summary>
    public bool SceneReadyToShow => Clock.FrameCount - SceneLoadedAtFrame >= 2;

    // ---------------------------------------------------------------- application events

    public void SetPaused(bool paused)
    {
        using var entered = Enter();
        foreach (var c in _all.ToArray())
            if (c._enabledCalled && !c._destroyed) Safe(c, x => x.CallOnApplicationPause(paused), "OnApplicationPause");
    }

    public void Dispose()
    {
        Prefs.Flush();
        Physics.Dispose();
        Log.Dispose();
        if (_entered == this) _entered = null;
    }
}

/// <summary>Scenes by name; each is authored code that builds its objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action> _scenes = new();
    private readonly Dictionary<string, string> _kinds = new();
    private readonly List<string> _order = new();
    /// <summary>Registers a scene; <paramref name="kind"/> is a free tag content uses to tell its scenes apart.</summary>
    public void Register(string name, Action build, string? kind = null)
    {
        if (!_scenes.ContainsKey(name)) _order.Add(name);
        _scenes[name] = build;
        if (kind != null) _kinds[name] = kind; else _kinds.Remove(name);
    }
    public bool Contains(string name) => _scenes.ContainsKey(name);
    /// <summary>The kind the scene was registered with, or null.</summary>
    public string? KindOf(string name) => _kinds.TryGetValue(name, out var k) ? k : null;
    public bool TryGet(string name, out Action build) => _scenes.TryGetValue(name, out build!);
    public IReadOnlyList<string> Names => _order;
}

/// <summary>A named factory that builds a fresh object tree, with the rotation its root is authored at.</summary>
public sealed class Template(string name, Func<GameObject> build, Quaternion rotation)
{
    public Template(string name, Func<GameObject> build) : this(name, build, Quaternion.Identity) { }

    public string Name { get; } = name;
    /// <summary>The template's own rotation: the root's world rotation when instantiated without one.</summary>
    public Quaternion Rotation { get; } = Quaternion.Normalize(rotation);
    internal Func<GameObject> Build { get; } = build;
    public override string ToString() => Name;
}

public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new();
    public Template Register(string name, Func<GameObject> build) => Register(name, build, Quaternion.Identity);

    /// <summary>Registers a template whose root is authored at <paramref name="rotation"/>.</summary>
    public Template Register(string name, Func<GameObject> build, Quaternion rotation)
    {
        var t = new Template(name, build, rotation);
        _templates[name] = t;
        return t;
    }
    public bool Contains(string name) => _templates.ContainsKey(name);
    public bool TryGet(string name, out Template template) => _templates.TryGetValue(name, out template!);
    public Template Get(string name) => _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"Template '{name}' does not exist");
    public IEnumerable<string> Names => _templates.Keys;
}

/// <summary>Static shortcuts to the runtime entered on this thread (the one ticking), for gameplay code.</summary>
public static class World
{
    private static Runtime R => Runtime.Current;
    /// <summary>Whether a runtime is entered on this thread (it is inside every frame, scene build and callback).</summary>
    public static bool HasRuntime => Runtime.HasCurrent;
    /// <summary>The entered runtime's state of type T, made on first use: each game keeps its own.</summary>
    public static T State<T>() where T : class, new() => R.State.Get<T>();
    /// <summary>Starts an async routine whose awaits resume inside the entered runtime's frame loop.</summary>
    public static void RunTask(Func<Task> routine, string what) => R.RunTask(routine, what);
    /// <summary>A task that completes after this many seconds of the entered runtime's real time.</summary>
    public static Task DelayRealTime(float seconds) => R.DelayRealTime(seconds);
    /// <summary>The entered runtime's device services.</summary>
    public static ServiceRegistry Services => R.Services;
    public static T? FindFirst<T>() where T : class => R.FindFirst<T>();
    public static List<T> FindAll<T>() where T : class => R.FindAll<T>();
    public static void FindAll<T>(List<T> into) where T : class => R.FindAll(into);
    public static List<GameObject> FindWithTag(string tag) => R.FindWithTag(tag);
    public static GameObject? FindByName(string name) => R.FindByName(name);
    public static void Destroy(object target, float delay = 0f) => R.Destroy(target, delay);
    public static void SurviveSceneLoads(GameObject go) => R.MarkSurvivesSceneLoad(go);
    public static GameObject Instantiate(Template t, Vector3 pos, Quaternion rot, Transform? parent = null) => R.Instantiate(t, pos, rot, parent);
    public static GameObject Instantiate(Template t, Vector3 pos, Transform? parent = null) => R.Instantiate(t, pos, parent);
    public static GameObject? Instantiate(string template, Vector3 pos, Quaternion rot, Transform? parent = null) => R.Instantiate(template, pos, rot, parent);
    public static GameObject Instantiate(GameObject original, Vector3 pos, Quaternion rot, Transform? parent = null) => R.Instantiate(original, pos, rot, parent);
    public static bool LoadScene(string name) => R.LoadScene(name);
    public static int SceneCount => R.SceneCount;
    public static string ActiveSceneName => R.ActiveSceneName;
    public static Template? GetTemplate(string name) => R.Templates.TryGet(name, out var t) ? t : null;
}
