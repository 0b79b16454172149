using System.Reflection;
using Sundeck.Engine.Hosting;

namespace Sundeck.Engine;

// The scene's life cycle: components registered, woken and enabled, objects activated and deactivated, the start,
// update and late-update runs of the frame, deferred destroys, batches and the unload. The queries and the creation
// of objects live in Scene.cs.
public sealed partial class Scene
{

    internal void RegisterComponent(Component c)
    {
        c.SceneIndex = _nextComponentIndex++;
        if (c.GameObject.IsTemplate) return;
        FileByType(c);
        _newComponents.Add(c);
        if (c is Rendering.Camera camera) _cameras.Add(camera);
    }

    internal void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Safe(c, static x => x.CallAwake());
        }
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = true;
        Safe(c, static x => x.EngineEnable());
        Safe(c, static x => x.CallOnEnable());
        if (!c.Started) _pendingStart.Add(c);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = false;
        Safe(c, static x => x.CallOnDisable());
        Safe(c, static x => x.EngineDisable());
    }

    /// <summary>
    /// Brings the hierarchy flags of <paramref name="root"/> and its descendants up to date, then runs the
    /// call-backs of the objects that changed, parents before children. All flags change first, so every
    /// OnEnable / OnDisable already sees the final state of the whole tree.
    /// </summary>
    internal void RefreshActivation(GameObject root)
    {
        bool now = root.ComputeActive();
        if (now == root.ActiveInHierarchy) return;
        int start = _objectWork.Count;
        MarkActivation(root, now);
        int end = _objectWork.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                GameObject o = _objectWork[i];
                // A call-back earlier in this pass may have flipped it back; that nested pass did its call-backs.
                if (o.ActiveInHierarchy != now) continue;
                if (now) ActivateComponents(o);
                else DeactivateComponents(o);
            }
        }
        finally { _objectWork.RemoveRange(start, end - start); }
    }

    private void MarkActivation(GameObject o, bool now)
    {
        o.ActiveInHierarchyFlag = now;
        if (o.Live) _objectWork.Add(o);
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (child.ComputeActive() != child.ActiveInHierarchy) MarkActivation(child, now);
        }
    }

    private void ActivateComponents(GameObject o)
    {
        int start = _componentWork.Count;
        _componentWork.AddRange(o.ComponentList);
        int end = _componentWork.Count;
        try
        {
            for (int i = start; i < end && o.ActiveInHierarchy; i++)
            {
                Component c = _componentWork[i];
                if (!c.IsDestroyed) AwakeAndEnable(c);
            }
        }
        finally { _componentWork.RemoveRange(start, end - start); }
    }

    private void DeactivateComponents(GameObject o)
    {
        int start = _componentWork.Count;
        _componentWork.AddRange(o.ComponentList);
        int end = _componentWork.Count;
        try
        {
            for (int i = start; i < end && !o.ActiveInHierarchy; i++)
            {
                Component c = _componentWork[i];
                DisableComponent(c);
                World.Routines.StopAll(c);
            }
        }
        finally { _componentWork.RemoveRange(start, end - start); }
    }

    internal void DestroyObject(GameObject o)
    {
        if (o.DestroyRequested || o.IsDestroyed) return;
        o.DestroyRequested = true;
        _destroyObjects.Add(o);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.DestroyRequested || c.IsDestroyed) return;
        c.DestroyRequested = true;
        _destroyComponents.Add(c);
    }

    /// <summary>
    /// Step 2 of the frame: components registered since the last frame join the update lists, then Start runs
    /// for every enabled, active component that has not started, in the order they were enabled. Components
    /// enabled during this step start next frame.
    /// </summary>
    internal void RunStarts()
    {
        MergeNewComponents();
        int count = _pendingStart.Count;
        if (count == 0) return;
        for (int i = 0; i < count && !_unloaded; i++)
        {
            Component c = _pendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Safe(c, static x => x.CallStart());
        }
        if (!_unloaded) _pendingStart.RemoveRange(0, count);
    }

    /// <summary>Step 4: Update of every started, enabled component on an active object, in scene order.</summary>
    internal void RunUpdates(IFrameProbe? probe = null)
    {
        IFrameProbe? each = probe is { EachComponent: true } ? probe : null;
        int count = _updaters.Count;
        for (int i = 0; i < count && !_unloaded; i++)
        {
            Component c = _updaters[i];
            if (!c.Started || !c.EnabledCallbackDone || c.IsDestroyed) continue;
            try { c.CallUpdate(); }
            catch (Exception e) { World.ReportException(c, e); }
            each?.ComponentEnded(FrameStep.Updates, c);
        }
    }

    /// <summary>Step 7: LateUpdate, like <see cref="RunUpdates"/>.</summary>
    internal void RunLateUpdates(IFrameProbe? probe = null)
    {
        IFrameProbe? each = probe is { EachComponent: true } ? probe : null;
        int count = _lateUpdaters.Count;
        for (int i = 0; i < count && !_unloaded; i++)
        {
            Component c = _lateUpdaters[i];
            if (!c.Started || !c.EnabledCallbackDone || c.IsDestroyed) continue;
            try { c.CallLateUpdate(); }
            catch (Exception e) { World.ReportException(c, e); }
            each?.ComponentEnded(FrameStep.LateUpdates, c);
        }
    }

    /// <summary>End of the frame: carry out the deferred destroys requested so far.</summary>
    internal void ProcessDestroys()
    {
        // Destroys requested by OnDisable / OnDestroy call-backs are carried out in the same pass.
        while (!_unloaded && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0))
        {
            if (_destroyComponents.Count > 0)
            {
                int start = _componentWork.Count;
                _componentWork.AddRange(_destroyComponents);
                _destroyComponents.Clear();
                int end = _componentWork.Count;
                try
                {
                    for (int i = start; i < end; i++) DestroyComponentNow(_componentWork[i]);
                }
                finally { _componentWork.RemoveRange(start, end - start); }
            }
            if (_destroyObjects.Count > 0)
            {
                int start = _objectWork.Count;
                _objectWork.AddRange(_destroyObjects);
                _destroyObjects.Clear();
                int end = _objectWork.Count;
                try
                {
                    for (int i = start; i < end; i++) DestroyObjectNow(_objectWork[i]);
                }
                finally { _objectWork.RemoveRange(start, end - start); }
            }
        }
        if (_needsCompaction && !_unloaded) Compact();
    }

    private void Compact()
    {
        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _templates.RemoveAll(static o => o.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        foreach (List<Component> ofType in _byType.Values) ofType.RemoveAll(static c => c.IsDestroyed);
        _newComponents.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        World.Routines.StopAll(c);
        if (c.Awoken) Safe(c, static x => x.CallOnDestroy());
        Safe(c, static x => x.EngineDestroy());
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        _needsCompaction = true;
    }

    private void DestroyObjectNow(GameObject o)
    {
        if (o.IsDestroyed || o.Destroying) return;
        // Deactivate the whole tree first (OnDisable, routines stop), as a deactivation would; the object keeps
        // its own active flag.
        o.Destroying = true;
        o.RefreshActive();
        DestroyTree(o);
        if (o.Transform.Parent != null) o.Transform.SetParent(null, false);
    }

    /// <summary>OnDestroy of the object's components, then of its children's (scene order); all end destroyed.</summary>
    private void DestroyTree(GameObject o)
    {
        o.Destroying = true;
        int start = _componentWork.Count;
        _componentWork.AddRange(o.ComponentList);
        int end = _componentWork.Count;
        try
        {
            for (int i = start; i < end; i++) DestroyComponentNow(_componentWork[i]);
        }
        finally { _componentWork.RemoveRange(start, end - start); }
        Transform t = o.Transform;
        int childStart = _objectWork.Count;
        for (int i = 0; i < t.ChildCount; i++) _objectWork.Add(t.GetChild(i).GameObject);
        int childEnd = _objectWork.Count;
        try
        {
            for (int i = childStart; i < childEnd; i++)
            {
                GameObject child = _objectWork[i];
                // A call-back may have moved the child out of the tree; it lives on there.
                if (!child.IsDestroyed && child.Transform.IsChildOf(o.Transform)) DestroyTree(child);
            }
        }
        finally { _objectWork.RemoveRange(childStart, childEnd - childStart); }
        o.IsDestroyed = true;
        _needsCompaction = true;
    }

    /// <summary>
    /// Removes the objects of the open batch from <paramref name="mark"/> on, before anything of them woke
    /// (a clone or a load that failed half way). They end destroyed without call-backs.
    /// </summary>
    internal void DiscardBatch(int mark)
    {
        int count = _batch.Count - mark;
        if (count <= 0) return;
        for (int i = mark; i < _batch.Count; i++)
        {
            GameObject o = _batch[i];
            o.IsDestroyed = true;
            foreach (Component c in o.ComponentList) c.IsDestroyed = true;
        }
        for (int i = mark; i < _batch.Count; i++)
        {
            Transform? parent = _batch[i].Transform.Parent;
            if (parent != null && !parent.GameObject.IsDestroyed) _batch[i].Transform.SetParent(null, false);
        }
        _batch.RemoveRange(mark, count);
        _newComponents.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Throws away a scene whose population failed: nothing in it ever woke.</summary>
    internal void Abandon()
    {
        DiscardBatch(0);
        _batchDepth = 0;
        _unloaded = true;
    }

    /// <summary>Destroys everything at once (scene unload): OnDisable and OnDestroy run, routines stop.</summary>
    internal void Unload()
    {
        foreach (GameObject o in _objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null) DestroyObjectNow(o);
        // Objects made by those call-backs are dropped with the rest; they never run a frame.
        _unloaded = true;
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _objects.Clear();
        _byType.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _newComponents.Clear();
        _pendingStart.Clear();
        _templates.Clear();
        _batch.Clear();
    }

    private void MergeNewComponents()
    {
        int n = _newComponents.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            Component c = _newComponents[i];
            if (c.IsDestroyed) continue;
            Type t = c.GetType();
            if (Overrides(t, "Update")) InsertInSceneOrder(_updaters, c);
            if (Overrides(t, "LateUpdate")) InsertInSceneOrder(_lateUpdaters, c);
        }
        _newComponents.Clear();
    }

    private static void InsertInSceneOrder(List<Component> list, Component c)
    {
        // Nearly always an append: new objects come last in scene order. A component added to an older object
        // moves back to its object's place.
        int i = list.Count;
        while (i > 0 && Precedes(c, list[i - 1])) i--;
        list.Insert(i, c);
    }

    private static bool Precedes(Component a, Component b)
    {
        int oa = a.GameObject.SceneIndex, ob = b.GameObject.SceneIndex;
        return oa != ob ? oa < ob : a.SceneIndex < b.SceneIndex;
    }

    private static void SortByExecutionOrder(List<Component> list, int start, int count)
    {
        if (count < 2) return;
        int first = OrderOf(list[start].GetType());
        bool mixed = false;
        for (int i = 1; i < count && !mixed; i++) mixed = OrderOf(list[start + i].GetType()) != first;
        if (!mixed) return;
        // Stable: the position breaks ties, so equal orders keep scene order.
        var keys = new long[count];
        var items = new Component[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = list[start + i];
            keys[i] = ((long)OrderOf(items[i].GetType()) << 32) + i;
        }
        Array.Sort(keys, items);
        for (int i = 0; i < count; i++) list[start + i] = items[i];
    }

    private void CheckParent(Transform? parent, bool template)
    {
        if (parent == null) return;
        GameObject p = parent.GameObject;
        if (p.Scene != this) throw new ArgumentException($"'{p.Path}' belongs to another scene ({p.Scene.Name}).", nameof(parent));
        if (p.IsTemplate != template)
            throw new ArgumentException(template
                ? $"A template cannot be made under the live object '{p.Path}'."
                : $"A live object cannot be made under the template '{p.Path}'; clone the template instead.", nameof(parent));
    }

    private void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { World.ReportException(c, e); }
    }

    private static int OrderOf(Type t) => OrderCache.GetOrAdd(t, static type => type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0);

    private static bool Overrides(Type t, string method) => OverrideCache.GetOrAdd((t, method), static key =>
    {
        MethodInfo? m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
