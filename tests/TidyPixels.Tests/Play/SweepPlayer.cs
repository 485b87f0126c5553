using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

/// <summary>
/// A player who clears a quarter the way a person sweeps a floor: for the chosen colour it drags the
/// tube in rows across the box of the targets left, each row a little narrower apart than the ring,
/// at a hand's pace, all through the scripted pointer on the move pad. When the finger would leave
/// the window it lifts and takes a new grip on the pad, placed to give the rest of the sweep the
/// most room, or, playing on the board, presses right over where the sweep goes on. It counts the
/// presses it needed.
/// </summary>
internal sealed class SweepPlayer
{
    private readonly TestGame _game;
    private readonly List<Vector2> _path = new();
    private int _next;

    public SweepPlayer(TestGame game, bool onBoard = false)
    {
        _game = game;
        _onBoard = onBoard;
    }

    private readonly bool _onBoard;

    /// <summary>Presses on the move pad so far.</summary>
    public int Drags { get; private set; }

    /// <summary>Plays the current quarter to its end, picking its colours in turn; the drags it took.</summary>
    public int ClearQuarter(double seconds = 600)
    {
        var level = _game.Get<LevelGenerator>();
        var quarter = level.CurrentState;
        int before = Drags;
        double end = _game.Host.Time + seconds;
        _path.Clear();
        _next = 0;
        _game.Run(1.2);
        while (level.CurrentState == quarter && !_game.Game.FinishShown)
        {
            if (_game.Host.Time > end)
                Assert.Fail($"{quarter} not cleared in {seconds} s: {level.BlowedCubes}/{level.TotalCubes} cubes, {Drags - before} drags");
            var ui = _game.Get<UI>();
            if (ui.ActiveColorButton < 0)
            {
                Lift();
                _path.Clear();
                _next = 0;
                PickColour(ui);
                continue;
            }
            Sweep();
        }
        Lift();
        return Drags - before;
    }

    private void PickColour(UI ui)
    {
        foreach (var b in ui.ColorButtons)
        {
            if (b.ActiveInHierarchy)
            {
                _game.Tap(b.Require<UIButton>());
                _game.Run(0.3);
                return;
            }
        }
        _game.Step();
    }

    /// <summary>Rows across the box of the targets left, nearest end first; board x and z.</summary>
    private void Plan()
    {
        var level = _game.Get<LevelGenerator>();
        var tube = _game.Get<TubeController>();
        var (min, max) = level.QuarterReach();
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var info in level.Targets)
        {
            var p = info.Transform.LocalPosition;
            if (info.Sucked || info.GameObject.Tag != LevelGenerator.TargetTag || p.X < min.X - 0.1f || p.X > max.X + 0.1f || p.Z < min.Z - 0.1f || p.Z > max.Z + 0.1f)
                continue;
            lo = Vector2.Min(lo, new Vector2(p.X, p.Z));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Z));
        }
        _path.Clear();
        _next = 0;
        if (lo.X > hi.X)
            return;
        float lane = 1.7f * tube.FootprintRadius;
        var at = tube.ActivePoint.Transform.LocalPosition;
        bool down = MathF.Abs(at.Z - hi.Y) < MathF.Abs(at.Z - lo.Y);
        bool right = MathF.Abs(at.X - lo.X) < MathF.Abs(at.X - hi.X);
        int rows = Math.Max(1, (int)MathF.Ceiling((hi.Y - lo.Y) / lane) + 1);
        float step = rows > 1 ? (hi.Y - lo.Y) / (rows - 1) : 0f;
        for (int i = 0; i < rows; i++)
        {
            float z = down ? hi.Y - i * step : lo.Y + i * step;
            _path.Add(new Vector2(right ? lo.X : hi.X, z));
            _path.Add(new Vector2(right ? hi.X : lo.X, z));
            right = !right;
        }
    }

    private void Sweep()
    {
        var tube = _game.Get<TubeController>();
        var controls = _game.Get<UIControlScript>();
        if (_next >= _path.Count)
            Plan();
        if (_path.Count == 0)
        {
            _game.Step();
            return;
        }
        var pointer = _game.Pointer;
        if (!pointer.IsDown || !controls.MovePanelHeld)
        {
            Lift();
            Grip();
            return;
        }
        var screen = _game.Engine.Pointer.ScreenSize;
        var start = tube.DragStart;
        var aim = _path[_next];
        var wanted = _pressedAt + Mapping(start, new Vector3(aim.X, start.Y, aim.Y));
        var inside = Vector2.Clamp(wanted, new Vector2(2f), screen - new Vector2(2f));
        var move = inside - pointer.Position;
        // A hand's pace: a screen height in about two thirds of a second, and never more than a
        // part of the ring a frame, so the sweep takes every cube it passes.
        float most = screen.Y / 40f;
        var here = tube.ActivePoint.Transform.LocalPosition;
        float board = Vector2.Distance(new Vector2(here.X, here.Z), aim);
        float pixels = move.Length();
        if (board > 0f && pixels > 0f)
            most = MathF.Min(most, pixels * 0.5f * tube.FootprintRadius / board);
        if (pixels > most)
            move *= most / pixels;
        pointer.Position += move;
        _game.Step();
        if (Vector2.Distance(pointer.Position, wanted) < 0.5f)
            _next++;
        else if (inside != wanted && Vector2.Distance(pointer.Position, inside) < 0.5f)
            Lift();
    }

    private Vector2 _pressedAt;

    /// <summary>Presses the pad where the rest of the sweep keeps the finger in the window longest, and waits for the tube to work.</summary>
    private void Grip()
    {
        var tube = _game.Get<TubeController>();
        var pad = _game.Get<UIControlScript>().MovePadFace;
        var screen = _game.Engine.Pointer.ScreenSize;
        float scale = Canvas.ScaleFor(screen);
        var centre = Canvas.CanvasToScreen(pad.CanvasCenter, screen);
        var half = pad.CanvasSize * scale * 0.5f - new Vector2(4f);
        var padLo = Vector2.Max(centre - half, new Vector2(4f));
        var padHi = Vector2.Min(centre + half, screen - new Vector2(4f));
        var from = tube.ActivePoint.Transform.LocalPosition;
        // The offsets the finger must make for the waypoints to come; take as many as one grip holds.
        var lo = Vector2.Zero;
        var hi = Vector2.Zero;
        var press = Vector2.Clamp(Vector2.Zero, padLo, padHi);
        bool first = true;
        for (int i = _next; i < _path.Count; i++)
        {
            var d = Mapping(from, new Vector3(_path[i].X, from.Y, _path[i].Y));
            var nlo = Vector2.Min(lo, d);
            var nhi = Vector2.Max(hi, d);
            // The press p must keep p + nlo and p + nhi inside the window, and lie on the pad.
            var pLo = Vector2.Max(padLo, new Vector2(2f) - nlo);
            var pHi = Vector2.Min(padHi, screen - new Vector2(2f) - nhi);
            if (pLo.X > pHi.X || pLo.Y > pHi.Y)
            {
                if (first)
                    press = Vector2.Clamp(new Vector2(screen.X * 0.5f, 0f) - d * 0.5f, padLo, padHi);
                break;
            }
            (lo, hi) = (nlo, nhi);
            press = (pLo + pHi) * 0.5f;
            first = false;
        }
        if (_onBoard && _next < _path.Count)
        {
            // On the board: the mouth goes where the finger presses, over the sweep's next point.
            var camera = _game.Engine.Find("Main Camera")!.Require<Camera>();
            var at = new Vector3(_path[_next].X, from.Y, _path[_next].Y);
            if (camera.WorldToScreen(tube.Transform.Parent!.TransformPoint(at), screen) is { } seen
                && seen.X > 2f && seen.Y > 2f && seen.X < screen.X - 2f && seen.Y < screen.Y - 2f)
                press = seen;
        }
        _pressedAt = press;
        _game.Pointer.Position = press;
        _game.Pointer.Press();
        Drags++;
        _game.Step();
        for (int i = 0; i < 60 && !tube.IsWorking; i++)
            _game.Step();
    }

    private void Lift()
    {
        if (!_game.Pointer.IsDown)
            return;
        _game.Pointer.Release();
        _game.Step();
        _game.Step();
    }

    /// <summary>The finger's offset from its press that carries the working mouth from <paramref name="from"/> to <paramref name="to"/> (board units).</summary>
    private Vector2 Mapping(Vector3 from, Vector3 to) => _game.Get<TubeController>().DragPixels(from, to);
}
