using System.Numerics;

namespace Klondike.Engine.Scenes;

/// <summary>A box in the object's local units, centred on it; its world bounds follow the world scale.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Bounds Bounds
    {
        get
        {
            Vector3 scale = GameObject.WorldScale;
            return new Bounds(GameObject.Position, new Vector3(Size.X * scale.X, Size.Y * scale.Y, 0f));
        }
    }

    public bool OverlapPoint(Vector3 point) => Bounds.Contains(point);
}
