using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// The keys that went down since the last frame, taken from raylib's queue once a frame. The queue
/// holds a press even when the key was let go again within the frame (a quick tap, an instant
/// <c>xdotool key</c>), which the keys' down and pressed states miss. The host looks here for its
/// own keys (F11, and Esc when the game does not read the keys); the game's key reader takes them once.
/// </summary>
internal sealed class KeyPresses
{
    // raylib's queue holds at most 16 presses a frame.
    private readonly KeyboardKey[] _keys = new KeyboardKey[16];
    private int _count;
    private bool _taken;

    /// <summary>Empties raylib's queue into this frame's presses; the host calls it once, as each frame begins.</summary>
    public void Collect()
    {
        _count = 0;
        _taken = false;
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            if (_count < _keys.Length)
                _keys[_count++] = key;
        }
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame.</summary>
    public bool Contains(KeyboardKey key) => Array.IndexOf(_keys, key, 0, _count) >= 0;

    /// <summary>
    /// This frame's presses for the game, once: a frame that steps the game again (a scene that
    /// loads at once) gets none, so no press counts twice.
    /// </summary>
    public ReadOnlySpan<KeyboardKey> Take()
    {
        if (_taken)
            return default;
        _taken = true;
        return _keys.AsSpan(0, _count);
    }
}
