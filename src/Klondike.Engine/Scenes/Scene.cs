using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Hosting;

namespace Klondike.Engine.Scenes;

/// <summary>
/// The live objects of the running scene in creation order. Objects kept across loads stay in it
/// when another scene is loaded.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> batch = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private int batchDepth;
    private int nextObjectIndex;

    internal Scene(GameHost host)
    {
        Host = host;
    }

    public GameHost Host { get; }

    public string Name { get; internal set; } = string.Empty;

    public IReadOnlyList<SceneObject> Objects => objects;

    internal List<Component> AllComponents => components;

    /// <summary>Objects are waiting to go at the end of the frame.</summary>
    internal bool HasPendingDestroy => pendingDestroy.Count > 0;

    /// <summary>Creates an empty object, optionally under a parent.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(this, name, nextObjectIndex++);
        objects.Add(created);
        created.SetParent(parent);
        return created;
    }

    /// <summary>Builds a copy of a template at a position; its components wake together once it is whole.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, SceneObject? parent = null)
    {
        SceneObject created;
        BeginBatch();
        try
        {
            created = template.Build(this);
            created.Position = position;
            created.Rotation = 0f;
            if (parent != null)
            {
                created.SetParent(parent);
            }
        }
        finally
        {
            EndBatch();
        }

        return created;
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject candidate in objects)
        {
            if (candidate.Name == name && candidate.ActiveInHierarchy)
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Every live component of a type, in creation order.</summary>
    public IEnumerable<T> FindComponents<T>()
        where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match && !component.GameObject.IsDestroyed)
            {
                yield return match;
            }
        }
    }

    /// <summary>Asks for the object and its children to go at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        bool wasActive = target.ActiveInHierarchy;
        MarkDestroyed(target);
        if (wasActive)
        {
            NotifyDisabled(target);
        }

        pendingDestroy.Add(target);
    }

    /// <summary>Keeps a root object alive when another scene is loaded.</summary>
    public void KeepOnLoad(SceneObject target)
    {
        target.SetParent(null);
        target.KeepOnLoad = true;
    }

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        batchDepth--;
        if (batchDepth > 0)
        {
            return;
        }

        Component[] woken = batch.ToArray();
        batch.Clear();
        foreach (Component component in woken)
        {
            Wake(component);
        }

        foreach (Component component in woken)
        {
            Enable(component);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        components.Add(component);
        if (batchDepth > 0)
        {
            batch.Add(component);
            return;
        }

        Wake(component);
        Enable(component);
    }

    internal void OnActiveChanged(SceneObject target, bool active)
    {
        foreach (Component component in AllOf(target))
        {
            if (active)
            {
                Wake(component);
                Enable(component);
            }
            else if (component.IsEnabledNotified)
            {
                component.IsEnabledNotified = false;
                Host.Guard(component.OnDisable, component);
            }
        }
    }

    /// <summary>Removes destroyed objects; called at the end of the frame.</summary>
    internal void FlushDestroyed()
    {
        if (pendingDestroy.Count == 0)
        {
            return;
        }

        SceneObject[] leaving = pendingDestroy.ToArray();
        pendingDestroy.Clear();
        foreach (SceneObject target in leaving)
        {
            foreach (Component component in AllOf(target))
            {
                if (component.HasAwoken)
                {
                    Host.Guard(component.OnDestroy, component);
                }
            }

            target.SetParent(null);
        }

        objects.RemoveAll(o => o.IsDestroyed);
        components.RemoveAll(c => c.GameObject.IsDestroyed);
        Host.Tasks.DropOwnersGone();
    }

    /// <summary>Destroys everything not kept across loads, at once.</summary>
    internal void Unload()
    {
        foreach (SceneObject candidate in objects.ToArray())
        {
            if (candidate.Parent == null && !candidate.KeepOnLoad)
            {
                Destroy(candidate);
            }
        }

        FlushDestroyed();
    }

    /// <summary>Destroys everything, kept objects too; the end of the program's run.</summary>
    internal void UnloadAll()
    {
        foreach (SceneObject candidate in objects.ToArray())
        {
            if (candidate.Parent == null)
            {
                Destroy(candidate);
            }
        }

        FlushDestroyed();
    }

    private void Wake(Component component)
    {
        if (component.HasAwoken || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        component.HasAwoken = true;
        Host.Guard(component.Awake, component);
    }

    private void Enable(Component component)
    {
        if (component.IsEnabledNotified || !component.HasAwoken || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        component.IsEnabledNotified = true;
        Host.Guard(component.OnEnable, component);
    }

    private void NotifyDisabled(SceneObject target)
    {
        foreach (Component component in AllOf(target))
        {
            if (component.IsEnabledNotified)
            {
                component.IsEnabledNotified = false;
                Host.Guard(component.OnDisable, component);
            }
        }
    }

    private static void MarkDestroyed(SceneObject target)
    {
        target.IsDestroyed = true;
        foreach (SceneObject child in target.Children)
        {
            MarkDestroyed(child);
        }
    }

    private static IEnumerable<Component> AllOf(SceneObject target)
    {
        foreach (Component component in target.Components)
        {
            yield return component;
        }

        foreach (SceneObject child in target.Children)
        {
            foreach (Component component in AllOf(child))
            {
                yield return component;
            }
        }
    }
}
