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

    /// <summary>The target marker: the cube's first child.</summary>
    public GameObject Marker => Transform.GetChild(0).GameObject;
}
