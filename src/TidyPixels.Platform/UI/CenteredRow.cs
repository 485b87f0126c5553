using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>Lays the active children of its object out in one row, centred, <see cref="Spacing"/> canvas units apart.</summary>
public sealed class CenteredRow : Behaviour
{
    public float Spacing { get; set; } = 100f;

    protected internal override void OnFrame()
    {
        var t = Transform;
        int active = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.ActiveSelf)
                active++;
        }
        float x = -(active - 1) * Spacing * 0.5f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf)
                continue;
            var target = new Vector3(x, child.LocalPosition.Y, child.LocalPosition.Z);
            if (child.LocalPosition != target)
                child.LocalPosition = target;
            x += Spacing;
        }
    }
}
