using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>The view of the scene: drawn from this object's placement along its forward direction.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of the view in world units, for an orthographic lens.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.85f, 0.9f, 0.95f, 1f);

    /// <summary>A small offset added to the view while drawing (the light pulse's nudge); not part of the placement.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>
    /// The world point on the plane y = <paramref name="planeY"/> seen at a screen pixel (from the
    /// bottom-left) on a screen of <paramref name="screenSize"/> pixels; null when the ray misses it.
    /// </summary>
    public Vector3? ScreenToGround(Vector2 screenPixels, Vector2 screenSize, float planeY = 0f) =>
        screenSize.X <= 0 || screenSize.Y <= 0 ? null : ViewOn(screenSize).ToPlane(screenPixels, planeY);

    /// <summary>
    /// The screen pixel (from the bottom-left) at which a world point is seen on a screen of
    /// <paramref name="screenSize"/> pixels; null when it is behind the camera.
    /// </summary>
    public Vector2? WorldToScreen(Vector3 world, Vector2 screenSize) => ViewOn(screenSize).ToScreen(world);

    /// <summary>
    /// The camera's placement and lens as they are now, for a screen of <paramref name="screenSize"/>
    /// pixels: taken once to see where many points lie (the tube looking over a quarter's cubes).
    /// </summary>
    public ScreenView ViewOn(Vector2 screenSize)
    {
        var t = Transform;
        return new ScreenView(t.Position, t.Forward, t.Right, t.Up, MathF.Tan(FieldOfView * MathF.PI / 360f), screenSize);
    }
}

/// <summary>A camera's view onto a screen, fixed when taken (see <see cref="Camera.ViewOn"/>).</summary>
public readonly struct ScreenView
{
    private readonly Vector3 _position;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tan;
    private readonly float _aspect;
    private readonly Vector2 _screenSize;

    internal ScreenView(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float tan, Vector2 screenSize)
    {
        _position = position;
        _forward = forward;
        _right = right;
        _up = up;
        _tan = tan;
        _aspect = screenSize.X / screenSize.Y;
        _screenSize = screenSize;
    }

    /// <summary>The screen pixel (from the bottom-left) at which a world point is seen; null when it is behind the camera.</summary>
    public Vector2? ToScreen(Vector3 world)
    {
        var rel = world - _position;
        float z = Vector3.Dot(rel, _forward);
        if (z <= 0f)
            return null;
        float nx = Vector3.Dot(rel, _right) / (z * _tan * _aspect);
        float ny = Vector3.Dot(rel, _up) / (z * _tan);
        return new Vector2((nx + 1f) * 0.5f * _screenSize.X, (ny + 1f) * 0.5f * _screenSize.Y);
    }

    /// <summary>
    /// The world point on the plane y = <paramref name="planeY"/> seen at a screen pixel (from the
    /// bottom-left); null when the ray misses the plane or meets it behind the camera.
    /// </summary>
    public Vector3? ToPlane(Vector2 screenPixels, float planeY)
    {
        float nx = (screenPixels.X / _screenSize.X) * 2f - 1f;
        float ny = (screenPixels.Y / _screenSize.Y) * 2f - 1f;
        var dir = Vector3.Normalize(_forward + _right * (nx * _tan * _aspect) + _up * (ny * _tan));
        if (MathF.Abs(dir.Y) < 1e-6f)
            return null;
        float k = (planeY - _position.Y) / dir.Y;
        if (k < 0f)
            return null;
        return _position + dir * k;
    }
}
