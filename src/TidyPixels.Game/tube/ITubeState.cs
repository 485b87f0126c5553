using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>What the hose's look reads of the tube, every frame after the tube's own step; it changes nothing through it.</summary>
public interface ITubeState
{
    /// <summary>The tube's placement on the board: its mouth's position and the turn the drag gave it.</summary>
    Transform Transform { get; }

    /// <summary>The suction footprint's radius on the board, in board units.</summary>
    float FootprintRadius { get; }

    /// <summary>Whether the tube is down at work, sucking up what lies in its footprint.</summary>
    bool IsWorking { get; }

    /// <summary>Whether the tube has settled over its first quarter and answers the drag.</summary>
    bool IsReadyToBlow { get; }

    /// <summary>Whether the tube is still coming in to a quarter (the camera gliding there, then the tube sliding or dropping in).</summary>
    bool IsEntering { get; }

    /// <summary>Whether the level is over and the tube is leaving the board.</summary>
    bool IsFinished { get; }
}
