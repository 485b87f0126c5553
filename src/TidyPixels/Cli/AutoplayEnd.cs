using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>
/// When a window's built-in player is done: once the last level it was to play has handed over to
/// the next one. NEXT pays the reward and saves the new level on its way there, so stopping at the
/// press itself would close the window on a finished level that was never paid for or kept.
/// </summary>
internal sealed class AutoplayEnd(int levels)
{
    private int _loadsAtLastNext = -1;

    public bool Reached(Engine engine, AutoPlayer? player)
    {
        if (player is null || player.LevelsCompleted < levels)
            return false;
        if (_loadsAtLastNext < 0)
            _loadsAtLastNext = engine.Scenes.Loads;
        return engine.Scenes.Loads > _loadsAtLastNext;
    }
}
