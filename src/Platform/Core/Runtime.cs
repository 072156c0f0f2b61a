/*
 * Runs the engine's frame loop and moves behaviours through waking, enabling, starting, updating
 * and destruction. Frame calls the systems, pending starts, fixed steps, updates, routines, late
 * updates and drawing in a set order, then sweeps destroyed objects and lets SceneManager apply a
 * waiting load. A behaviour joins the callback lists only once it is enabled and its Start has
 * run, and it leaves them as soon as it is disabled or its destruction is requested. The static
 * lists, depth counters and frame flags are shared by all of this, and Reset returns them to their
 * initial state.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Platform;

/// <summary>
/// The heart of the engine layer: tracks live behaviours, runs the frame and fixed-step loop, and applies
/// activation, enabling and destruction at the moments the components expect.
/// </summary>
public static class Runtime
{
    /// <summary>
    /// One bit for each loop callback a behaviour type overrides, so a type with Update and
    /// FixedUpdate has 1 + 4 = 5 and joins just those two lists.
    /// </summary>
    [Flags]
    enum Callbacks { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    static readonly CallbackList updates = new();
    static readonly CallbackList lateUpdates = new();
    static readonly CallbackList fixedUpdates = new();
    /// <summary>
    /// Enabled behaviours whose Start has not run yet; StartQueued on the behaviour keeps it from
    /// being listed twice.
    /// </summary>
    static readonly List<Behaviour> pendingStart = new();
    static readonly List<Behaviour> startBatch = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly List<EngineObject> destroyBatch = new();
    /// <summary>
    /// Time is an absolute game time, not a remaining delay.
    /// </summary>
    static readonly List<(EngineObject Obj, float Time)> delayedDestroys = new();
    static readonly List<GameObject> constructed = new();
    // Replaced, never changed in place: a hook that adds a system (a service starting on first use) must not
    // shift the loop that is calling it.
    static List<EngineSystem> systems = new();
    static readonly ConcurrentDictionary<Type, (Callbacks Callbacks, int Order)> typeInfo = new();
    // Process-wide like the runtime itself: joined once per cache, never cleared.
    static readonly List<Action> resetHooks = new();

    /// <summary>
    /// Number of construction scopes now open; objects wake only when it falls back to zero.
    /// </summary>
    static int constructionDepth;
    static int templateDepth;

    public static bool InFrame { get; private set; }
    public static bool InFixedStep { get; private set; }

    public static IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>Milliseconds the last frame spent on logic and physics, before drawing (diagnostics and benchmarks).</summary>
    public static double LastLogicMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent in the systems' drawing hooks.</summary>
    public static double LastRenderMilliseconds { get; private set; }

    /// <summary>Number of behaviours receiving frame updates (diagnostics and benchmarks).</summary>
    public static int UpdateCount => updates.Count;

    public static void AddSystem(EngineSystem system)
    {
        if (systems.Contains(system)) return;
        // Goes behind the systems of equal order, so ties keep the order they were added in: with
        // orders 0, 10, 20 a new 10 lands at index 2.
        int i = 0;
        while (i < systems.Count && systems[i].Order <= system.Order) i++;
        var next = new List<EngineSystem>(systems);
        next.Insert(i, system);
        systems = next;
    }

    public static void RemoveSystem(EngineSystem system)
    {
        if (!systems.Contains(system)) return;
        var next = new List<EngineSystem>(systems);
        next.Remove(system);
        systems = next;
    }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// Joins a process-wide cache outside the engine layer (an asset looked up once, a swapped-in service, a built
    /// level) to every <see cref="Reset"/>, so a new host never sees what the last one left behind. Each cache joins
    /// once, from its static constructor, so it cannot hold anything before it has joined. Hooks run after the
    /// engine's own state is cleared, in the order they joined.
    /// </summary>
    public static void OnReset(Action clear)
    {
        ArgumentNullException.ThrowIfNull(clear);
        // Static constructors may run on a physics worker thread.
        lock (resetHooks) resetHooks.Add(clear);
    }

    /// <summary>The hooks joined through <see cref="OnReset"/> so far (diagnostics and tests).</summary>
    public static IReadOnlyList<Action> ResetHooks
    {
        get { lock (resetHooks) return resetHooks.ToArray(); }
    }

    /// <summary>Destroys every object and forgets every system, scene and timer, and clears every cache that joined
    /// through <see cref="OnReset"/>: a clean slate for a new host.</summary>
    public static void Reset()
    {
        // Scenes go first, while the systems are still registered, so OnDisable and OnDestroy
        // callbacks can still reach them through GetSystem.
        SceneManager.UnloadAll();
        var shuttingDown = systems;
        // Shut down in reverse, so a system goes before the ones that precede it in the order.
        for (int i = shuttingDown.Count - 1; i >= 0; i--) shuttingDown[i].Shutdown();
        systems = new List<EngineSystem>();
        updates.Clear(); lateUpdates.Clear(); fixedUpdates.Clear();
        pendingStart.Clear(); destroyQueue.Clear(); delayedDestroys.Clear(); constructed.Clear();
        constructionDepth = 0; templateDepth = 0;
        InFrame = false; InFixedStep = false;
        Routines.Clear();
        DelayedCalls.Clear();
        Time.Reset();
        SceneManager.Reset();
        Templates.Reset();
        Resources.Reset();
        Platform.Input.Input.Reset();
        // The property returns a copy, so a hook may join another one without disturbing this
        // loop, and a hook that throws is logged without holding back the rest.
        foreach (var clear in ResetHooks)
        {
            try { clear(); }
            catch (Exception e) { Log.Error("Reset hook {0} failed: {1}", clear.Method.DeclaringType?.Name, e); }
        }
    }

    // Frame loop -------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public static void Frame(float realDeltaTime)
    {
        long frameStart = Stopwatch.GetTimestamp();
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaTime);
            // The list is read again before each group of hooks, so a system added during the
            // frame joins from the next group on, though it has missed BeginFrame.
            var frameSystems = systems;
            for (int i = 0; i < frameSystems.Count; i++) Guard(frameSystems[i], static s => s.BeginFrame());
            // Starts run before the fixed steps and updates, so a behaviour enabled since the last
            // frame gets Start ahead of its first loop callback.
            RunStarts();

            // Can be several steps or none, depending on the time that has built up; with none,
            // FixedUpdate and the systems' FixedStep are skipped this frame.
            int steps = Time.ConsumeFixedSteps();
            for (int s = 0; s < steps; s++) FixedStep();

            Time.EnterFrameUpdate();
            // Routines and delayed calls run between the two update lists, so LateUpdate sees what
            // they changed in this frame.
            updates.Run(static b => b.CallUpdate());
            Routines.ResumeFrame();
            DelayedCalls.Run();
            lateUpdates.Run(static b => b.CallLateUpdate());
            frameSystems = systems;
            for (int i = 0; i < frameSystems.Count; i++) Guard(frameSystems[i], static s => s.AfterLateUpdate());
            long renderStart = Stopwatch.GetTimestamp();
            frameSystems = systems;
            for (int i = 0; i < frameSystems.Count; i++) Guard(frameSystems[i], static s => s.Render());
            long renderEnd = Stopwatch.GetTimestamp();
            LastRenderMilliseconds = Stopwatch.GetElapsedTime(renderStart, renderEnd).TotalMilliseconds;
            LastLogicMilliseconds = Stopwatch.GetElapsedTime(frameStart, renderStart).TotalMilliseconds;
            Routines.ResumeEndOfFrame();
            // Comes last, so objects destroyed during the frame stay in place through drawing and
            // the end-of-frame routines.
            SweepDestroyed();
        }
        finally
        {
            InFrame = false;
        }
        // Must follow the clearing of InFrame: a LoadScene or destroy request made by the new
        // scene's callbacks then takes effect at once instead of waiting for a frame's end.
        SceneManager.ApplyPendingLoad();
    }

    static void FixedStep()
    {
        InFixedStep = true;
        try
        {
            Time.BeginFixedStep();
            // Run again in each step, so behaviours enabled by an earlier step get Start before
            // their first FixedUpdate.
            RunStarts();
            fixedUpdates.Run(static b => b.CallFixedUpdate());
            float dt = Time.FixedDeltaTime;
            var stepSystems = systems;
            for (int i = 0; i < stepSystems.Count; i++)
            {
                var system = stepSystems[i];
                // Caught per system, so one that fails does not keep the others from their step.
                try { system.FixedStep(dt); }
                catch (Exception e) { Log.Error("[{0}] {1}", system.GetType().Name, e); }
            }
            Routines.ResumeAfterFixedStep();
        }
        finally
        {
            // In the finally block, so Time and the flag leave fixed-step mode even when something
            // above throws.
            Time.EndFixedStep();
            InFixedStep = false;
        }
    }

    static void Guard(EngineSystem system, Action<EngineSystem> call)
    {
        try { call(system); }
        catch (Exception e) { Log.Error("[{0}] {1}", system.GetType().Name, e); }
    }

    /// <summary>
    /// Calls Start once on each behaviour that was waiting for it, then lets it into the callback
    /// lists.
    /// </summary>
    static void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Works on a copy, so behaviours enabled from inside a Start queue up for the next call
        // instead of growing this loop.
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        for (int i = 0; i < startBatch.Count; i++)
        {
            var b = startBatch[i];
            // Cleared before the checks, so a behaviour skipped because it is disabled can be
            // queued again by its next Enable.
            b.StartQueued = false;
            if (b.Started || !b.EnabledCalled || b.DestroyRequested || !b.IsAlive) continue;
            // Set before the call, so a Start that throws is not tried again; the behaviour still
            // gets its updates.
            b.Started = true;
            try { b.CallStart(); }
            catch (Exception e) { ReportException(b, e); }
            // Start may have disabled or destroyed its own behaviour, so both are checked again.
            if (b.EnabledCalled && !b.DestroyRequested) Subscribe(b);
        }
        startBatch.Clear();
    }

    internal static void ReportException(Behaviour b, Exception e)
        => Log.Error("[{0}] {1} failed: {2}", SafeName(b), b.GetType().Name, e);

    static string SafeName(Component c)
    {
        // Reading the name may itself throw, and that must not hide the exception being reported.
        try { return c.Name; } catch { return "?"; }
    }

    // Construction scopes ------------------------------------------------

    /// <summary>
    /// Objects created inside the scope are built completely before any of them wakes up, the way a loaded scene
    /// or an instantiated template comes alive as a whole.
    /// </summary>
    internal readonly struct ConstructionScope : IDisposable
    {
        public void Dispose() => EndConstruction();
    }

    internal static ConstructionScope BeginConstruction()
    {
        constructionDepth++;
        return default;
    }

    static void EndConstruction()
    {
        // Only the outermost scope wakes objects: closing an inner one takes the depth from 2 to 1
        // and returns, and the next takes it to 0 and goes on.
        if (--constructionDepth > 0) return;
        // Copied and cleared first, because waking objects can open new scopes that fill the list
        // again.
        var batch = constructed.ToArray();
        constructed.Clear();
        // The whole batch stops being pending before anything wakes, so an Awake that activates
        // another object of the batch finds it live.
        foreach (var go in batch) go.Pending = false;
        foreach (var go in batch)
            if (go.IsAlive && !go.IsTemplate && go.ActiveInHierarchy) OnActivated(go);
    }

    /// <summary>Objects created inside the scope are templates: complete, but never live.</summary>
    internal readonly struct TemplateScope : IDisposable
    {
        public void Dispose() => templateDepth--;
    }

    internal static TemplateScope BeginTemplate()
    {
        templateDepth++;
        return default;
    }

    /// <summary>
    /// Templates belong to no scene, so unloading a scene does not reach them.
    /// </summary>
    internal static Scene? SceneForNewObjects() => templateDepth > 0 ? null : SceneManager.SceneForNewObjects();

    internal static void OnObjectCreated(GameObject go)
    {
        if (constructionDepth > 0)
        {
            go.Pending = true;
            constructed.Add(go);
        }
    }

    /// <summary>
    /// Sets the scene on the whole subtree but leaves the root lists alone; the caller has to
    /// update those.
    /// </summary>
    internal static void MoveToScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MoveToScene(children[i].GameObject, scene);
    }

    /// <summary>
    /// Lifecycle callbacks are held back from templates, objects still under construction and
    /// destroyed objects.
    /// </summary>
    static bool IsLive(GameObject go) => !go.IsTemplate && !go.Pending && go.IsAlive;

    // Activation and enabling --------------------------------------------------

    internal static void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        // On an inactive or pending object the component stays asleep until OnActivated reaches
        // it.
        if (IsLive(go) && go.ActiveInHierarchy) Awaken(c);
    }

    internal static void OnActivated(GameObject go)
    {
        if (!IsLive(go)) return;
        var list = go.Components;
        // Count is read on each turn, so components added by a callback are reached too; Awoken
        // and EnabledCalled keep them from being called twice.
        for (int i = 0; i < list.Count; i++)
        {
            if (!go.ActiveInHierarchy) return;   // a callback deactivated the object again
            var c = list[i];
            if (c.DestroyRequested) continue;
            if (!c.Awoken) Awaken(c);
            else if (c is Behaviour b && b.Enabled) Enable(b);
        }
    }

    internal static void OnDeactivated(GameObject go)
    {
        if (!IsLive(go)) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
            {
                Disable(b);
                // Deactivating the object ends its routines, whereas switching off Enabled goes
                // through Disable alone and leaves them running.
                Routines.StopAll(b);
            }
        }
    }

    internal static void OnEnabledChanged(Behaviour b)
    {
        var go = b.GameObject;
        // A change made before Awake needs no action here, since Awaken reads Enabled itself.
        if (!IsLive(go) || !go.ActiveInHierarchy || !b.Awoken || b.DestroyRequested) return;
        if (b.Enabled) Enable(b); else Disable(b);
    }

    static void Awaken(Component c)
    {
        if (c.Awoken) return;
        // Set before the callback, so activation triggered from inside Awake cannot run it a
        // second time.
        c.Awoken = true;
        if (c is not Behaviour b) return;
        b.ExecutionOrder = Info(b.GetType()).Order;
        try { b.CallAwake(); }
        catch (Exception e) { ReportException(b, e); }
        // Awake may have disabled, destroyed or deactivated its own object, in which case OnEnable
        // is not called.
        if (b.Enabled && !b.DestroyRequested && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    static void Enable(Behaviour b)
    {
        // EnabledCalled pairs the callbacks: OnEnable is not repeated until an OnDisable has come
        // between.
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        try { b.CallOnEnable(); }
        catch (Exception e) { ReportException(b, e); }
        if (!b.EnabledCalled || b.DestroyRequested) return;
        // Only a behaviour that has already started joins the lists right away; a new one waits
        // for RunStarts, which subscribes it after Start.
        if (b.Started) Subscribe(b);
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            pendingStart.Add(b);
        }
    }

    static void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        // Leaves the lists before OnDisable runs, and Started stays set, so enabling it again does
        // not call Start a second time.
        Unsubscribe(b);
        try { b.CallOnDisable(); }
        catch (Exception e) { ReportException(b, e); }
    }

    static void Subscribe(Behaviour b)
    {
        var callbacks = Info(b.GetType()).Callbacks;
        if ((callbacks & Callbacks.Update) != 0) updates.Add(b);
        if ((callbacks & Callbacks.LateUpdate) != 0) lateUpdates.Add(b);
        if ((callbacks & Callbacks.FixedUpdate) != 0) fixedUpdates.Add(b);
    }

    static void Unsubscribe(Behaviour b)
    {
        var callbacks = Info(b.GetType()).Callbacks;
        if ((callbacks & Callbacks.Update) != 0) updates.Remove(b);
        if ((callbacks & Callbacks.LateUpdate) != 0) lateUpdates.Remove(b);
        if ((callbacks & Callbacks.FixedUpdate) != 0) fixedUpdates.Remove(b);
    }

    /// <summary>
    /// Reflection runs when a type is first met and the result is cached. Without an ExecutionOrder
    /// attribute on the type or a base class, the order is 0.
    /// </summary>
    static (Callbacks Callbacks, int Order) Info(Type type) => typeInfo.GetOrAdd(type, static t =>
    {
        var callbacks = Callbacks.None;
        if (Overrides(t, "Update")) callbacks |= Callbacks.Update;
        if (Overrides(t, "LateUpdate")) callbacks |= Callbacks.LateUpdate;
        if (Overrides(t, "FixedUpdate")) callbacks |= Callbacks.FixedUpdate;
        int order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        return (callbacks, order);
    });

    /// <summary>
    /// GetMethod finds the most derived parameterless version, so an override in an intermediate
    /// base class counts as well.
    /// </summary>
    static bool Overrides(Type t, string method)
        => t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    // Destruction -----------------------------------------------------------

    internal static void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("destroy the object, not its Transform");
        if (delay > 0f)
        {
            // The object is not marked yet and keeps running. At GameTime 10 with a delay of 2 it
            // is due at 12 and goes in the first sweep at or after that time.
            delayedDestroys.Add((obj, Time.GameTime + delay));
            return;
        }
        // A second request for the same object is ignored, so it is queued only once.
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
        // Stop its callbacks now; the object itself goes at the end of the frame.
        if (obj is Behaviour b && b.IsAlive) Unsubscribe(b);
        else if (obj is GameObject go) MarkSubtree(go);
        // Between frames no sweep is coming up, so the object is destroyed before this call
        // returns.
        if (!InFrame) SweepDestroyed();
    }

    /// <summary>
    /// Marks only the GameObjects as requested, not their components, but takes every behaviour
    /// below out of the callback lists.
    /// </summary>
    static void MarkSubtree(GameObject go)
    {
        go.DestroyRequested = true;
        foreach (var c in go.Components)
            if (c is Behaviour b) Unsubscribe(b);
        foreach (var child in go.Transform.ChildList) MarkSubtree(child.GameObject);
    }

    static void SweepDestroyed()
    {
        // Walked backwards, so RemoveAt shifts only entries that were already visited.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Time > Time.GameTime) continue;
            var obj = delayedDestroys[i].Obj;
            delayedDestroys.RemoveAt(i);
            ScheduleDestroy(obj, 0f);
        }
        // Repeats until the queue is empty, because OnDisable and OnDestroy callbacks during a
        // frame's sweep can request more destruction.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            // An object that already went with its parent in this batch is no longer alive and is
            // skipped.
            foreach (var obj in destroyBatch)
                if (obj.IsAlive) DestroyNow(obj);
            destroyBatch.Clear();
        }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                // Two passes over the subtree, so every OnDisable has run before the first
                // OnDestroy.
                DisableSubtree(go);
                DestroySubtree(go);
                // Only the top object is unhooked, from its parent or from its scene's roots; the
                // objects below keep their links to each other.
                if (go.Transform.Parent is { } parent) parent.ChildList.Remove(go.Transform);
                else go.Scene?.RemoveRoot(go);
                break;
            case Transform:
                throw new InvalidOperationException("destroy the object, not its Transform");
            case Component c:
                if (c is Behaviour b) Finish(b);
                c.IsAlive = false;
                c.DestroyRequested = true;
                c.GameObject.RemoveComponent(c);
                break;
            default:
                obj.IsAlive = false;
                break;
        }
    }

    static void DisableSubtree(GameObject go)
    {
        // Copied, because a callback may add or remove components or children during the walk.
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b) Disable(b);
        foreach (var child in go.Transform.ChildList.ToArray()) DisableSubtree(child.GameObject);
    }

    static void DestroySubtree(GameObject go)
    {
        // Children are destroyed before their parent's components, so a parent's OnDestroy finds
        // its children already dead.
        foreach (var child in go.Transform.ChildList.ToArray()) DestroySubtree(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b) Finish(b);
            // Cleared only after Finish, so the component still counts as alive during its own
            // OnDestroy.
            c.IsAlive = false;
            c.DestroyRequested = true;
        }
        go.IsAlive = false;
        go.DestroyRequested = true;
    }

    static void Finish(Behaviour b)
    {
        // Does nothing when DisableSubtree has already disabled the behaviour; a component
        // destroyed on its own gets its OnDisable here.
        Disable(b);
        Unsubscribe(b);
        Routines.StopAll(b);
        DelayedCalls.Cancel(b, null);
        // A behaviour that never woke up gets no OnDestroy, so Awake and OnDestroy stay paired.
        if (!b.Awoken) return;
        try { b.CallOnDestroy(); }
        catch (Exception e) { ReportException(b, e); }
    }
}
