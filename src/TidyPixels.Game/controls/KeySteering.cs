using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Steering by keys and gamepad with a virtual finger on the move pad, through the same pointer path
/// a finger takes: a tap moves the working tube one cube, a hold glides it at <see cref="CubesPerSecond"/>
/// after <see cref="HoldDelay"/>, and the finger never runs past the quarter's edge, so turning back
/// answers at once. It stays down <see cref="Linger"/> after the last key, so taps in a row keep the
/// tube working. The mouse or a touch takes over at once.
/// </summary>
public sealed class KeySteering
{
    /// <summary>Cubes a second the working tube glides while a direction is held.</summary>
    public const float CubesPerSecond = 8f;

    /// <summary>Seconds a direction is held before the tube glides; a shorter press is one cube.</summary>
    public const float HoldDelay = 0.25f;

    /// <summary>Seconds the finger stays down after the last key, so the tube keeps working between taps.</summary>
    public const float Linger = 1.2f;

    private readonly ScriptedPointer _finger;
    private Vector2 _pressedAt;
    private Vector2 _offset;
    private Vector3 _dragStart;
    private float _held;
    private float _idle;
    private int _framesDown;

    /// <summary>Steers with <paramref name="finger"/>, the engine's finger that stands in for the pointer while it is down.</summary>
    public KeySteering(ScriptedPointer finger) => _finger = finger;

    /// <summary>Moves the finger for this frame's keys; called before the frame is dispatched, in the level scene.</summary>
    public void Steer(Engine engine, KeyState keys)
    {
        var controls = engine.Managers.Get<UIControlScript>();
        var pad = controls.MovePanel;
        var screen = engine.Pointer.ScreenSize;
        // The mouse or a touch takes over from the keys: the finger lifts, and never comes back
        // down somewhere the keys moved it (over the palette, say) when the mouse lets go.
        if (!pad.ActiveInHierarchy || screen.Y < 1f || keys.PointerHeld)
        {
            Lift();
            return;
        }
        float dt = engine.Clock.DeltaTime;
        bool active = keys.MovePressed != Vector2.Zero || keys.MoveHeld != Vector2.Zero || keys.LeftStick != Vector2.Zero;
        _idle = active ? 0f : _idle + dt;
        // The game let go of the pad under a finger still down (a new quarter): take a new grip.
        if (_finger.IsDown && _framesDown > 1 && !controls.MovePanelHeld)
        {
            Lift();
            return;
        }
        if (!_finger.IsDown)
        {
            if (!active)
                return;
            // On the pad's face, off the board: the keys steer from where the mouth stands.
            _pressedAt = Canvas.CanvasToScreen(controls.MovePadFace.CanvasCenter, screen);
            _offset = Vector2.Zero;
            _dragStart = engine.Managers.Get<TubeController>().DragStart;
            _finger.Position = _pressedAt;
            _finger.Press();
        }
        else if (_idle >= Linger)
        {
            Lift();
            return;
        }
        _framesDown++;

        _offset += keys.MovePressed;
        if (keys.MoveHeld != Vector2.Zero)
        {
            _held += dt;
            if (_held > HoldDelay)
                _offset += Vector2.Normalize(keys.MoveHeld) * (CubesPerSecond * dt);
        }
        else
        {
            _held = 0f;
        }
        var stick = keys.LeftStick;
        if (stick.LengthSquared() > 1f)
            stick = Vector2.Normalize(stick);
        _offset += stick * (CubesPerSecond * dt);

        // The finger stops where the tube stops: at the quarter's edge.
        var (min, max) = engine.Managers.Get<LevelGenerator>().QuarterReach();
        _offset = Vector2.Clamp(_offset, new Vector2(min.X - _dragStart.X, min.Z - _dragStart.Z),
            new Vector2(max.X - _dragStart.X, max.Z - _dragStart.Z));
        // The pad takes the finger's place as the drag's start in the frame after the press: the
        // finger moves off it from then on.
        if (_framesDown > 1)
        {
            var to = _dragStart + new Vector3(_offset.X, 0f, _offset.Y);
            _finger.Position = _pressedAt + engine.Managers.Get<TubeController>().DragPixels(_dragStart, to);
        }
    }

    /// <summary>Lifts the finger if the keys hold it down (a menu takes the keys, the mouse takes over).</summary>
    public void Lift()
    {
        if (_finger.IsDown)
            _finger.Release();
        _held = 0f;
        _framesDown = 0;
    }
}
