namespace TidyPixels.Platform;

/// <summary>A part of a scene object: a renderer, a collider, a behaviour of the game.</summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    /// <summary>The object's transform (kept here as well: a renderer's walk reads it for thousands of cubes a frame).</summary>
    public Transform Transform { get; private set; } = null!;

    public Engine Engine => GameObject.Engine;

    /// <summary>A disabled component takes no part in the frame (no calls, no contacts, not drawn).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject gameObject)
    {
        GameObject = gameObject;
        Transform = gameObject.Transform;
    }

    protected virtual void OnEnabledChanged()
    {
    }
}
