using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// The hose in a real window, its parts painted one glowing blue so that each pixel tells how much
/// of the hose it shows: on a board of one colour, where every cube of the quarter is a target, the
/// mouth is held at each corner of each quarter's reach, at work and lifted there, and lifted at the
/// quarter's middle as its colour rises, and each of those frames is read.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class HoseWindowTests
{
    /// <summary>Frames the look is given to settle (the fade takes a quarter of a second) before a pose is read.</summary>
    private const int Settle = 20;

    private readonly ITestOutputHelper _output;

    public HoseWindowTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int, int, int, int> Boards()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (var (w, h) in new[] { (16, 16), (64, 64), (44, 64) })
        {
            data.Add(w, h, 540, 960);
            data.Add(w, h, 1280, 720);
        }
        return data;
    }

    [WindowTheory, MemberData(nameof(Boards))]
    public void No_target_is_seen_behind_an_opaque_hose_pixel_and_no_hose_over_the_head_up_display_at_any_corner_of_any_quarter(
        int w, int h, int sw, int sh)
    {
        var pose = new Poser();
        var faults = new List<string>();
        int poses = 0, targetsSeen = 0, hoseSeen = 0;
        PosedWindow.Run(sw, sh, Steering.Solid(w, h), 4000, pose.BeforeStep, () => pose.ReadNow, (e, image) =>
        {
            poses++;
            float opacity = e.Managers.Get<TubeController>().GameObject.Require<HoseLook>().HoseOpacity;
            string at = $"{pose.Quarter} corner {pose.Corner} {(pose.Lifted ? "lifted" : "at work")} (opacity {opacity:0.00})";
            var (seen, behind) = Behind(e, image);
            targetsSeen += seen;
            faults.AddRange(behind.Select(b => $"{at}: {b}"));
            hoseSeen += HosePixels(image) > 50 ? 1 : 0;
            faults.AddRange(OverHud(e, image).Select(b => $"{at}: {b}"));
        }, () => pose.Done);
        _output.WriteLine($"{poses} poses read, {targetsSeen} target tops looked at, the hose seen in {hoseSeen}");
        Assert.True(pose.Done, $"the run stopped at {pose.Quarter} corner {pose.Corner}");
        Assert.Equal(36, poses);
        Assert.True(hoseSeen == poses, $"the painted hose was seen in only {hoseSeen} of {poses} poses");
        Assert.True(targetsSeen > 20 * poses, $"only {targetsSeen} target tops in view");
        Assert.True(faults.Count == 0, $"{faults.Count} faults: {string.Join("; ", faults.Take(12))}");
    }

    /// <summary>How much of the hose's blue a pixel shows, 0 (none) to 1 (the hose alone), over a gray or white.</summary>
    private static float HoseShare((byte R, byte G, byte B, byte A) p) => (p.B - Math.Max(p.R, p.G)) / 255f;

    private static int HosePixels(RenderedImage image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (HoseShare(image.At(x, y)) > 0.15f)
                    n++;
            }
        }
        return n;
    }

    /// <summary>How many target tops are in view, and those whose top's middle shows the hose more than half opaque.</summary>
    private static (int Seen, List<string> Behind) Behind(Engine e, RenderedImage image)
    {
        var level = e.Managers.Get<LevelGenerator>();
        var behind = new List<string>();
        int seen = 0;
        foreach (var info in level.Targets)
        {
            if (!info.GameObject.ActiveInHierarchy)
                continue;
            var (x, y) = FramePixels.Project(e, info.GameObject.Transform.Position + new Vector3(0f, 0.47f, 0f), image.Height);
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                continue;
            seen++;
            float share = HoseShare(image.At(x, y));
            if (share > 0.5f)
                behind.Add($"cube ({info.Row}, {info.Column}) at ({x}, {y}) behind the hose at {share:0.00}");
        }
        return (seen, behind);
    }

    /// <summary>Any hose pixel, however faint, and any sucked cube, inside the head-up display's panels and the band above its lower edge.</summary>
    private static List<string> OverHud(Engine e, RenderedImage image)
    {
        var faults = new List<string>();
        var screen = new Vector2(image.Width, image.Height);
        var boxes = new List<(string Name, int X0, int Y0, int X1, int Y1)>();
        foreach (var name in new[] { "Level Text", "Progress Panel", "Money Panel", "Pause Face" })
        {
            var element = e.Find(name)!.Require<UIElement>();
            var (x0, y0) = FramePixels.CanvasPixel(element.CanvasCenter - element.CanvasSize / 2f, image.Width, image.Height);
            var (x1, y1) = FramePixels.CanvasPixel(element.CanvasCenter + element.CanvasSize / 2f, image.Width, image.Height);
            boxes.Add((name, Math.Min(x0, x1) - 6, Math.Min(y0, y1) - 6, Math.Max(x0, x1) + 6, Math.Max(y0, y1) + 6));
        }
        if (screen.X < screen.Y)
        {
            // Upright, the display spans the screen's top: nothing of the hose above its lower edge.
            var progress = e.Find("Progress Panel")!.Require<UIElement>();
            var (_, bottom) = FramePixels.CanvasPixel(progress.CanvasCenter - progress.CanvasSize / 2f, image.Width, image.Height);
            boxes.Add(("band above the progress bar", 0, 0, image.Width - 1, bottom));
        }
        foreach (var (name, x0, y0, x1, y1) in boxes)
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y <= Math.Min(image.Height - 1, y1); y++)
            {
                for (int x = Math.Max(0, x0); x <= Math.Min(image.Width - 1, x1); x++)
                {
                    if (HoseShare(image.At(x, y)) > 0.25f)
                        n++;
                }
            }
            if (n > 0)
                faults.Add($"{n} hose pixels in the {name}");
            foreach (var info in e.Managers.Get<LevelGenerator>().TakenStillOn())
            {
                if (!info.GameObject.ActiveInHierarchy)
                    continue;
                var (x, y) = FramePixels.Project(e, info.GameObject.Transform.Position, image.Height);
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1)
                    faults.Add($"sucked cube ({info.Row}, {info.Column}) at ({x}, {y}) in the {name}");
            }
        }
        return faults;
    }

    /// <summary>
    /// Plays the board as a script, frame by frame: for each quarter, picks its colour (the lifted tube
    /// read as the cubes have risen), then holds the
    /// working mouth at each corner of the quarter's reach and lifts it there, asking for a frame to be
    /// read once the look has settled; then takes the quarter's cubes and goes on to the next.
    /// </summary>
    private sealed class Poser
    {
        private int _wait;
        private int _step;
        private bool _painted;

        public QuarterState Quarter { get; private set; } = QuarterState.LeftBottom;

        public int Corner { get; private set; }

        public bool Lifted { get; private set; }

        public bool ReadNow { get; private set; }

        public bool Done { get; private set; }

        public void BeforeStep(Engine e)
        {
            ReadNow = false;
            var level = e.Managers.Find<LevelGenerator>();
            var tube = e.Managers.Find<TubeController>();
            if (Done || level is not { IsBuilt: true } || tube is not { IsReadyToBlow: true })
                return;
            if (!_painted)
                Paint(e);
            if (level.CurrentState != Quarter)
                return;
            var (min, max) = level.QuarterReach();
            var corner = new Vector3((Corner & 1) == 0 ? min.X : max.X, LevelGenerator.MouthHeight, (Corner & 2) == 0 ? min.Z : max.Z);
            if (_wait > 0)
            {
                _wait--;
                if (!Lifted)
                    tube.ActivePoint.Transform.LocalPosition = corner;
                ReadNow = _wait == 0 && _step > 1;
                return;
            }
            switch (_step)
            {
                case 0:
                    // The camera glides to the quarter and the tube slides in: let them arrive.
                    _wait = 90;
                    _step = 1;
                    break;
                case 1:
                    e.Managers.Get<UI>().ClickOnColorButton(0);
                    _wait = 40;
                    _step = 2;
                    Lifted = true;
                    break;
                case 2:
                    // Down to work at the corner.
                    Lifted = false;
                    tube.ActivePoint.Transform.LocalPosition = corner;
                    tube.GoToActivePoint();
                    _wait = Settle + 20;
                    _step = 3;
                    break;
                case 3:
                    Lifted = true;
                    tube.GoToUnactivePoint();
                    _wait = Settle;
                    _step = Corner == 3 ? 4 : 2;
                    Corner = Corner == 3 ? 3 : Corner + 1;
                    break;
                default:
                    TakeAll(level);
                    if (Quarter == QuarterState.RightBottom)
                    {
                        Done = true;
                        return;
                    }
                    Quarter++;
                    Corner = 0;
                    _step = 0;
                    break;
            }
        }

        /// <summary>Paints every part of the tube one blue that glows, whatever the light: a pixel's blue above its red and green is then the tube's share of it.</summary>
        private void Paint(Engine e)
        {
            var model = e.Find("Tube Model")!.Transform;
            foreach (var obj in e.Objects)
            {
                if (obj.GetComponent<MeshRenderer>() is not { Material: { } material })
                    continue;
                for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
                {
                    if (t != model)
                        continue;
                    material.Color = new Color(0f, 0f, 1f, material.Color.A);
                    material.Emission = 1f;
                    break;
                }
            }
            _painted = true;
        }

        /// <summary>Takes every target through the board, as the tube would, until the quarter is clear.</summary>
        private static void TakeAll(LevelGenerator level)
        {
            for (int left = level.Targets.Length; left > 0 && level.Targets.Length > 0; left--)
            {
                var cube = level.Targets[0].GameObject;
                level.Take(cube);
                cube.SetActive(false);
            }
        }
    }
}
