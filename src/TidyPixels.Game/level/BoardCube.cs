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

    /// <summary>The target marker: the cube's first child.</summary>
    public GameObject Marker => Transform.GetChild(0).GameObject;

    /// <summary>The colour aid's symbol on the cube's top: the cube's second child, shown while the cube is a target and the aid is on.</summary>
    public SpriteRenderer Symbol => Transform.GetChild(1).GameObject.Require<SpriteRenderer>();
}
