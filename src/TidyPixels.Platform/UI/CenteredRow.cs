using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// Lays the active children of its object out in one row through its centre, centred, <see cref="Spacing"/>
/// canvas units apart; with <see cref="Columns"/> set, in rows of that many from the top down, each row centred
/// and the rows <see cref="RowSpacing"/> apart round the object's centre.
/// </summary>
public sealed class CenteredRow : Behaviour
{
    public float Spacing { get; set; } = 100f;

    /// <summary>Children per row; 0 puts them all in one row.</summary>
    public int Columns { get; set; }

    public float RowSpacing { get; set; } = 200f;

    protected internal override void OnFrame()
    {
        var t = Transform;
        int active = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.ActiveSelf)
                active++;
        }
        int perRow = Columns > 0 ? Columns : Math.Max(active, 1);
        int rows = (active + perRow - 1) / perRow;
        int placed = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf)
                continue;
            int row = placed / perRow, column = placed % perRow;
            int inRow = Math.Min(perRow, active - row * perRow);
            float x = (column - (inRow - 1) * 0.5f) * Spacing;
            float y = ((rows - 1) * 0.5f - row) * RowSpacing;
            var target = new Vector3(x, y, child.LocalPosition.Z);
            if (child.LocalPosition != target)
                child.LocalPosition = target;
            placed++;
        }
    }
}
