using System;

namespace Klondike.Engine.Scenes;

/// <summary>A recipe for a scene object and its parts; every copy is built fresh from it.</summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> build;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene) => build(scene);
}
