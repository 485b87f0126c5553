using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>What the board knows of one of its cubes.</summary>
public sealed class BoardCube : Component
{
    public int Row { get; internal set; }

    public int Column { get; internal set; }

    /// <summary>Taken by the tube: the board no longer moves, marks or counts it.</summary>
    public bool Sucked { get; internal set; }

    /// <summary>The cube's running lift, so that the tube can stop it when it takes the cube.</summary>
    internal RoutineHandle Lift { get; set; }

    /// <summary>Where the cube stands in the board's list of targets, or -1 when it is not there.</summary>
    internal int TargetSlot { get; set; } = -1;

    private GameObject? _marker;
    private SpriteRenderer? _symbol;

    /// <summary>The target marker, a ring on the cube's top, shown while the cube is a target.</summary>
    public GameObject Marker => _marker ?? throw Unwired();

    /// <summary>The colour aid's symbol on the cube's top, shown while the cube is a target and the aid is on.</summary>
    public SpriteRenderer Symbol => _symbol ?? throw Unwired();

    /// <summary>Names the cube's marker and symbol; the cube template's builder calls this once.</summary>
    internal void Wire(GameObject marker, SpriteRenderer symbol)
    {
        _marker = marker;
        _symbol = symbol;
    }

    private InvalidOperationException Unwired() => new($"{GameObject.Name}: its marker and symbol were never wired");
}
