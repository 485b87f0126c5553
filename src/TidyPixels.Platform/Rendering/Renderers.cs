using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>The built-in shapes a mesh renderer can draw, each a unit shape centred on its object.</summary>
public enum MeshShape
{
    /// <summary>A cube of side 1.</summary>
    Cube,

    /// <summary>A cylinder along y, diameter 1, height 1.</summary>
    Cylinder,

    /// <summary>A cone along y, base diameter 1 at y = -0.5, tip at y = +0.5.</summary>
    Cone,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A flat square of side 1 in the x-z plane, facing up.</summary>
    Plane,

    /// <summary>A ring (torus) in the x-z plane, outer diameter 1.</summary>
    Ring,
}

/// <summary>
/// A component that draws: its engine keeps the renderers that draw now (enabled, on an active object)
/// in lists of their own, so that drawing a frame visits only those.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Its place in the order renderers of its kind joined the scene.</summary>
    internal int JoinOrder;

    /// <summary>Counted among the renderers that draw.</summary>
    internal bool Drawn;

    /// <summary>In the engine's list of those that draw (a renderer that stopped drawing stays there until the list is next read).</summary>
    internal bool Listed;

    protected sealed override void OnEnabledChanged() => Engine.OnRendererSwitched(this);
}

/// <summary>Draws a built-in shape with a material. The desktop batches every renderer of the same shape and material.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    public Material Material { get; set; } = null!;
}

/// <summary>Draws a sprite as a flat picture in the scene, size 1 x 1 in the object's x-z plane (facing up) unless told otherwise.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Size in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Lies in the x-z plane facing +y (true) or stands in the x-y plane facing -z (false).</summary>
    public bool FlatOnGround { get; set; } = true;

    /// <summary>Draw order among sprites at the same place: higher draws later, over the others.</summary>
    public int Order { get; set; }
}
