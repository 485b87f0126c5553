using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// A built-in player that plays through the real input path, as a person would: it presses start,
/// picks colours on the palette, presses the move pad and drags so that the tube passes over every
/// target cube, and presses next on the finish screen. Call <see cref="BeforeFrame"/> before each frame.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Pointer travel per frame while dragging, in pixels: slow enough for the tube to touch every cube it passes.</summary>
    private const float DragStep = 22f;

    private readonly Engine _engine;
    private readonly ScriptedPointer _pointer;
    private double _waitUntil;
    private bool _dragging;
    private Vector2 _pressPoint;
    private Vector3 _workStart;
    private bool _workStartKnown;
    private GameObject? _target;
    private double _targetSince;
    private int _sceneLoads = -1;
    private double _overTargetSince = -1;
    private double _detourUntil;
    private double _finishSeenAt = -1;

    /// <summary>Seconds the finish screen stays up before the player presses next.</summary>
    private const double ReadRewardSeconds = 1.6;

    public AutoPlayer(Engine engine, ScriptedPointer pointer)
    {
        _engine = engine;
        _pointer = pointer;
    }

    /// <summary>Levels finished by pressing next.</summary>
    public int LevelsCompleted { get; private set; }

    /// <summary>Wait a little before the first pick of a quarter, as a person reads the palette; 0 picks at once.</summary>
    public float PickDelay { get; init; } = 0.6f;

    /// <summary>Leaves the pick to the palette's own choice after 4 s instead of pressing a button.</summary>
    public bool LetPaletteChoose { get; init; }

    public void BeforeFrame()
    {
        var clock = _engine.Clock;
        if (_engine.Scenes.Loads != _sceneLoads)
        {
            _sceneLoads = _engine.Scenes.Loads;
            _dragging = false;
            _pointer.Release();
            _waitUntil = clock.Time + 0.3;
            _finishSeenAt = -1;
        }
        if (_engine.Managers.Find<LevelGenerator>() is not { IsBuilt: true } level)
            return;
        if (_pointer.IsDown && !_dragging)
        {
            _pointer.Release();
            return;
        }
        if (clock.Time < _waitUntil)
            return;

        var gm = _engine.Managers.Get<GameManager>();
        var ui = _engine.Managers.Get<UI>();
        if (!gm.IsGame)
        {
            var start = ui.StartButton;
            if (start is { Interactable: true } && OnScreen(start))
                Tap(start);
            return;
        }

        var finish = ui.FinishPanel;
        if (finish.GameObject.ActiveInHierarchy)
        {
            StopDragging();
            if (_finishSeenAt < 0)
                _finishSeenAt = clock.Time;
            var next = finish.NextButton;
            // A person reads the reward before pressing on: wait till the screen has settled.
            if (next is not null && next.Interactable && OnScreen(next) && clock.Time - _finishSeenAt > ReadRewardSeconds)
            {
                Tap(next);
                LevelsCompleted++;
                _waitUntil = clock.Time + 1.0;
            }
            return;
        }

        if (!_engine.Managers.Get<UIControlScript>().MovePanel.ActiveInHierarchy)
        {
            StopDragging();
            return;
        }

        if (ui.ActiveColorButton < 0)
        {
            StopDragging();
            if (!LetPaletteChoose)
                PickColour(ui);
            return;
        }

        Steer(level);
    }

    private void PickColour(UI ui)
    {
        for (int i = 0; i < ui.ColorButtons.Count; i++)
        {
            var b = ui.ColorButtons[i];
            if (!b.ActiveInHierarchy)
                continue;
            var button = b.Require<UIButton>();
            if (!OnScreen(button))
                return;
            _waitUntil = _engine.Clock.Time + PickDelay;
            Tap(button);
            return;
        }
    }

    private void Steer(LevelGenerator level)
    {
        var tube = _engine.Managers.Get<TubeController>();
        var clock = _engine.Clock;
        if (!tube.IsReadyToBlow)
            return;

        if (_target is null || _target.Tag != LevelGenerator.TargetTag || IsTaken(_target) || clock.Time - _targetSince > 6)
        {
            _target = NearestTarget(level, tube.ActivePoint.Transform.LocalPosition);
            _targetSince = clock.Time;
            if (_target is null)
            {
                StopDragging();
                return;
            }
        }

        var screen = _engine.Pointer.ScreenSize;
        var aim = _target.Transform.LocalPosition;
        var point = tube.ActivePoint.Transform.LocalPosition;

        // A cube that became a target while the tube already stood over it is only taken on a new
        // touch: step aside and come back, as a player would.
        float gap = MathF.Sqrt((point.X - aim.X) * (point.X - aim.X) + (point.Z - aim.Z) * (point.Z - aim.Z));
        if (gap < 0.4f)
        {
            if (_overTargetSince < 0)
                _overTargetSince = clock.Time;
            else if (clock.Time - _overTargetSince > 0.25)
            {
                _detourUntil = clock.Time + 0.35;
                _overTargetSince = -1;
            }
        }
        else
        {
            _overTargetSince = -1;
        }
        if (clock.Time < _detourUntil)
        {
            float side = aim.X > tube.BorderPoint.X ? -3f : 3f;
            aim += new Vector3(side, 0f, 0f);
        }

        if (!_dragging)
        {
            Press(ChoosePressPoint(tube, aim, screen));
            return;
        }
        if (!_engine.Managers.Get<UIControlScript>().MovePanelHeld)
        {
            // Play moved on (a quarter change releases the pad): lift the finger and press again.
            StopDragging();
            return;
        }
        if (!tube.IsWorking)
            return;
        if (!_workStartKnown)
        {
            _workStart = tube.ActivePoint.Transform.LocalPosition;
            _workStartKnown = true;
        }

        var wanted = _pressPoint + tube.DragPixels(_workStart, aim);
        var reachable = Vector2.Clamp(wanted, new Vector2(4f, 4f), screen - new Vector2(4f, 4f));
        var current = _pointer.Position;
        var step = reachable - current;
        if (step.Length() > DragStep)
            step = Vector2.Normalize(step) * DragStep;
        _pointer.Position = current + step;
        if (reachable != wanted && Vector2.Distance(_pointer.Position, reachable) < 1f)
        {
            // The finger has reached the screen's edge: lift it and take a new grip nearer the middle.
            StopDragging();
        }
    }

    private Vector2 ChoosePressPoint(TubeController tube, Vector3 aim, Vector2 screen)
    {
        // Press where the drag to the target stays on the screen, within the move pad.
        var point = tube.ActivePoint.Transform.LocalPosition;
        var need = tube.DragPixels(point, aim);
        // On the pad's face, off the board, so the press steers from where the mouth stands.
        var face = _engine.Managers.Get<UIControlScript>().MovePadFace;
        var half = face.CanvasSize * (Canvas.ScaleFor(screen) * 0.5f) - new Vector2(20f);
        var centre = Canvas.CanvasToScreen(face.CanvasCenter, screen);
        var lo = Vector2.Max(centre - half, new Vector2(20f));
        var hi = Vector2.Max(lo, Vector2.Min(centre + half, screen - new Vector2(20f)));
        float x = Math.Clamp(screen.X * 0.5f - need.X * 0.5f, lo.X, hi.X);
        float y = need.Y < 0 ? hi.Y : lo.Y;
        return new Vector2(x, y);
    }

    private void Press(Vector2 at)
    {
        _pointer.Position = at;
        _pointer.Press();
        _pressPoint = at;
        _dragging = true;
        _workStartKnown = false;
    }

    private void StopDragging()
    {
        if (!_dragging)
            return;
        _dragging = false;
        _pointer.Release();
        _waitUntil = _engine.Clock.Time + 0.05;
    }

    private static bool IsTaken(GameObject cube) => cube.GetComponent<BoardCube>() is { Sucked: true };

    /// <summary>The quarter's target nearest <paramref name="from"/>; of two as near, the one first in reading order.</summary>
    private static GameObject? NearestTarget(LevelGenerator level, Vector3 from)
    {
        BoardCube? best = null;
        float bestDistance = float.MaxValue;
        var (r0, r1, c0, c1) = new BoardLayout(level.Width, level.Height).Region(level.CurrentState);
        foreach (var info in level.Targets)
        {
            var cube = info.GameObject;
            if (info.Row < r0 || info.Row >= r1 || info.Column < c0 || info.Column >= c1 || cube.Tag != LevelGenerator.TargetTag || info.Sucked)
                continue;
            var p = cube.Transform.LocalPosition;
            float d = (p.X - from.X) * (p.X - from.X) + (p.Z - from.Z) * (p.Z - from.Z);
            if (d < bestDistance || (best is not null && d == bestDistance && (info.Row, info.Column).CompareTo((best.Row, best.Column)) < 0))
            {
                bestDistance = d;
                best = info;
            }
        }
        return best?.GameObject;
    }

    private bool OnScreen(UIElement element)
    {
        return Canvas.IsOnCanvas(element.CanvasCenter, _engine.Pointer.ScreenSize);
    }

    private void Tap(UIElement element)
    {
        var p = Canvas.CanvasToScreen(element.CanvasCenter, _engine.Pointer.ScreenSize);
        _pointer.Position = p;
        _pointer.Press();
        _tapRelease = true;
        // The finger stays up for a moment after a tap, so the next press is a press of its own.
        _waitUntil = Math.Max(_waitUntil, _engine.Clock.Time + 0.1);
    }

    private bool _tapRelease;

    /// <summary>Call after each frame: a tap's press lasts one frame.</summary>
    public void AfterFrame()
    {
        if (_tapRelease)
        {
            _tapRelease = false;
            _pointer.Release();
        }
    }
}
