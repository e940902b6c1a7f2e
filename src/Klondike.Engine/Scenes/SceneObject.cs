using System;
using System.Collections.Generic;
using System.Numerics;

namespace Klondike.Engine.Scenes;

/// <summary>
/// A thing in the scene: a name, a place in the hierarchy, a world position, a rotation about
/// the axis through the screen, a local scale, and its components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(Scene scene, string name, int creationIndex)
    {
        Scene = scene;
        Name = name;
        CreationIndex = creationIndex;
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>World position; children do not follow their parent's moves.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Rotation in degrees about the axis perpendicular to the world's plane (z).</summary>
    public float Rotation { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 WorldScale => Parent == null ? LocalScale : LocalScale * Parent.WorldScale;

    public int CreationIndex { get; }

    public bool KeepOnLoad { get; internal set; }

    /// <summary>True once a destroy has been asked for; the object leaves at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        activeSelf = active;
        if (wasActive != ActiveInHierarchy)
        {
            Scene.OnActiveChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>Moves the object under another parent; the world position stays.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == this)
        {
            throw new ArgumentException("an object cannot be its own parent", nameof(parent));
        }

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    public T GetRequiredComponent<T>()
        where T : class
    {
        return GetComponent<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}");
    }

    public T? GetComponentInChildren<T>()
        where T : class
    {
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (SceneObject child in children)
        {
            T? found = child.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A direct child by name, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (SceneObject child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
