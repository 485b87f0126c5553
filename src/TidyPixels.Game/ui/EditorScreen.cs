using System.Globalization;
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The pixel editor's screen: the canvas of cells, the tools, the colours (the palette, recent ones
/// and a hue–saturation–value picker), undo and redo, the size, CLEAR, EXPORT, PLAY and BACK. The mouse
/// paints with the chosen tool (the right button erases); the keys move a cell cursor and paint at it
/// (the controls call in here). The picture is saved after every stroke. It
/// lays itself out for the screen's shape: the canvas above the tools in portrait, beside them in
/// landscape.
/// </summary>
public sealed class EditorScreen : Manager<EditorScreen>
{
    /// <summary>The largest the canvas is drawn, in canvas units, on either side.</summary>
    public const float CanvasBox = 1000f;

    /// <summary>How many recent colours are kept on their swatches.</summary>
    public const int RecentCount = 6;

    private const float ClearConfirmSeconds = 3f;

    // A clear cell is a cool grey, so that white paint shows on it.
    private static readonly Color EmptyLight = new(0.86f, 0.89f, 0.94f);
    private static readonly Color EmptyDark = new(0.78f, 0.81f, 0.87f);

    /// <summary>What the scene gives the editor: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required Painting Painting { get; init; }

        /// <summary>The canvas's object: the cells, the cursor and the marks are laid out under it.</summary>
        public required Transform CanvasRoot { get; init; }

        /// <summary>Takes the pointer's presses on the canvas; sized to the cells.</summary>
        public required UIArea CanvasArea { get; init; }

        /// <summary>Behind the cells: its colour shows between them as the grid.</summary>
        public required UIImage CanvasBack { get; init; }

        /// <summary>One image per cell of the largest canvas, row by row; those past the canvas's size hide.</summary>
        public required UIImage[] Cells { get; init; }

        public required UIImage Cursor { get; init; }

        /// <summary>The cursor's frame, under <see cref="Cursor"/>: its top, bottom, left and right edges.</summary>
        public required UIImage[] CursorEdges { get; init; }

        /// <summary>The two thin lines where the quarters meet.</summary>
        public required UIImage[] QuarterLines { get; init; }

        /// <summary>A tint over the quarter that stops PLAY.</summary>
        public required UIImage QuarterMark { get; init; }

        /// <summary>The top row and the message line: BACK, the name, PLAY.</summary>
        public required Transform Top { get; init; }

        /// <summary>The tools, actions and colours, laid out together.</summary>
        public required Transform Controls { get; init; }

        public required UIText NameText { get; init; }

        public required UIText Message { get; init; }

        public required UIText Counts { get; init; }

        /// <summary>One button per tool, in <see cref="PaintTool"/> order, with its face.</summary>
        public required UIButton[] ToolButtons { get; init; }

        public required UIImage[] ToolFaces { get; init; }

        public required UIImage MirrorXFace { get; init; }

        public required UIImage MirrorYFace { get; init; }

        public required UIImage GridFace { get; init; }

        public required UIText SizeText { get; init; }

        public required UIText ClearText { get; init; }

        /// <summary>The palette's colours and their swatches.</summary>
        public required Color[] Palette { get; init; }

        public required UIImage[] PaletteFaces { get; init; }

        public required UIImage[] RecentFaces { get; init; }

        public required UIImage CurrentFace { get; init; }

        public required UISlider Hue { get; init; }

        public required UISlider Saturation { get; init; }

        public required UISlider Value { get; init; }

        /// <summary>Every button and slider, for the keys' focus.</summary>
        public required FocusGroup Focus { get; init; }

        public required UIElement[] FocusItems { get; init; }

        public required Color Card { get; init; }

        public required Color Accent { get; init; }

        /// <summary>Plays the checked level under the picture's name.</summary>
        public required Action<PictureLevelResult, string> Play { get; init; }

        /// <summary>Leaves the editor for where it was opened from.</summary>
        public required Action Back { get; init; }
    }

    private Parts _parts = null!;
    private int _drawnVersion = -1;
    private (int W, int H) _drawnSize;
    private bool _drawnGrid;
    private Vector2 _extent;
    private Vector2 _screen;
    private CanvasView _view = null!;
    private int _drawnView = -1;
    private bool _middlePan;
    private bool _spaceDrag;
    private bool _spaceWaits;
    private bool _spacePanned;
    private Vector2 _panFrom;
    private bool _pointerStroke;
    private bool _secondaryWas;
    private bool _secondaryStroke;
    private bool _keyStroke;
    private double _clearAsked = double.NegativeInfinity;
    private readonly List<uint> _recent = new();
    private bool _settingSliders;

    internal void Wire(Parts parts)
    {
        _parts = parts;
        _view = new CanvasView(CanvasBox, Canvas.Width, Canvas.Height);
        parts.CanvasArea.PointerDown = PointerDown;
        parts.CanvasArea.PointerUp = PointerUp;
        parts.Hue.Changed = _ => FromSliders();
        parts.Saturation.Changed = _ => FromSliders();
        parts.Value.Changed = _ => FromSliders();
        parts.Focus.SetItems(parts.FocusItems);
        parts.Focus.HiddenUntilKeys = true;
        parts.Focus.Margin = new Vector2(16f, 16f);
        parts.Focus.Reset();
        Colour = PixelCanvas.Pack(parts.Palette[0]);
        ShowColour();
        ShowTools();
        Say(KeysLine);
    }

    private const string KeysLine = "Arrows and Space paint, 1-0 colors, Ctrl+Z / Ctrl+Y, Tab: buttons";

    public Painting Painting => _parts.Painting;

    public PixelCanvas Canvas => _parts.Painting.Canvas;

    public PaintTool Tool { get; private set; } = PaintTool.Pen;

    /// <summary>The colour the pen, lines, rectangles and fill paint in.</summary>
    public uint Colour { get; private set; }

    /// <summary>The keys' cell cursor, x from the left and y from the top.</summary>
    public (int X, int Y) Cursor { get; private set; }

    public bool GridShown { get; private set; } = true;

    /// <summary>True while the keys work the buttons (Tab) rather than the canvas.</summary>
    public bool ButtonsFocused { get; private set; }

    /// <summary>The line at the top under the name: what just happened, or what stops PLAY.</summary>
    public string MessageText => _parts.Message.Text;

    /// <summary>The quarter PLAY found a problem in, while it is shown; null otherwise.</summary>
    public QuarterState? MarkedQuarter { get; private set; }

    public IReadOnlyList<uint> Recent => _recent;

    public FocusGroup Focus => _parts.Focus;

    /// <summary>How the canvas is zoomed and panned: the editor's own setting, never part of the picture or its undo.</summary>
    public CanvasView View => _view;

    /// <summary>The canvas point at the centre of cell (x, y): where a pointer paints it (in view or not).</summary>
    public Vector2 CellCenter(int x, int y)
    {
        var origin = _parts.CanvasRoot.Position;
        float scale = _parts.CanvasRoot.LossyScale.X;
        return new Vector2(origin.X, origin.Y) + CellLocal(x, y) * scale;
    }

    protected override void OnFrame()
    {
        Arrange();
        // A new size (SIZE, or its undo) shows whole.
        if ((Canvas.Width, Canvas.Height) != (_view.Width, _view.Height))
            _view.Reset(Canvas.Width, Canvas.Height);
        FollowPointer();
        if (Canvas.Version != _drawnVersion || (Canvas.Width, Canvas.Height) != _drawnSize || GridShown != _drawnGrid || _view.Version != _drawnView)
            Redraw();
        if (_clearAsked > double.NegativeInfinity && Engine.Clock.Time - _clearAsked > ClearConfirmSeconds)
        {
            _clearAsked = double.NegativeInfinity;
            _parts.ClearText.Text = "CLEAR";
        }
    }

    // ---- The pointer ----

    private void PointerDown()
    {
        // Space held: the drag pans instead of painting.
        if (Engine.Keys.State.SpaceHeld)
        {
            _spaceDrag = true;
            _spacePanned = true;
            _panFrom = PointerLocal();
            return;
        }
        if (CellAtPointer() is not var (x, y))
            return;
        _pointerStroke = Begin(Tool, x, y);
    }

    private void PointerUp()
    {
        _spaceDrag = false;
        if (!_pointerStroke)
            return;
        _pointerStroke = false;
        End();
    }

    private void FollowPointer()
    {
        var keys = Engine.Keys.State;
        bool secondary = keys.SecondaryHeld;
        if (secondary && !_secondaryWas && !_pointerStroke && CellAtPointer() is var (sx, sy) && Contains(sx, sy))
            _secondaryStroke = Begin(PaintTool.Eraser, sx, sy);
        else if (!secondary && _secondaryStroke)
        {
            _secondaryStroke = false;
            End();
        }
        _secondaryWas = secondary;
        FollowView(keys);
        if ((_pointerStroke || _secondaryStroke) && CellAtPointer() is var (x, y))
            Canvas.StrokeTo(x, y);
    }

    // The wheel zooms about the pointer; the middle button, or the left one with Space held, drags the picture.
    private void FollowView(KeyState keys)
    {
        var at = PointerLocal();
        if (keys.Wheel != 0f)
            _view.ZoomBy(MathF.Pow(WheelStep, keys.Wheel), _view.InView(at) ? at : Vector2.Zero);
        if (keys.MiddleHeld && !_middlePan && _view.InView(at))
        {
            _middlePan = true;
            _panFrom = at;
        }
        else if (!keys.MiddleHeld)
            _middlePan = false;
        if (_middlePan || _spaceDrag)
        {
            _view.PanBy(at - _panFrom);
            _panFrom = at;
        }
    }

    /// <summary>How much one notch of the mouse wheel zooms.</summary>
    public const float WheelStep = 1.25f;

    // The pointer in the canvas box's own units, from its centre.
    private Vector2 PointerLocal()
    {
        var pointer = Engine.Pointer;
        return Canvas2D(Platform.Canvas.ScreenToCanvas(pointer.ScreenPosition, pointer.ScreenSize));
    }

    // The cell under the pointer, which may lie off the canvas (a stroke dragged past its edge).
    private (int X, int Y)? CellAtPointer()
    {
        if (_view.Pitch <= 0f)
            return null;
        return _view.CellAt(PointerLocal());
    }

    // ---- Zoom and pan, from the buttons, keys and pad ----

    /// <summary>Zooms in (<paramref name="step"/> 1) or out (−1) a step, about the keys' cursor while it shows, else about the middle of the view.</summary>
    public void ZoomClick(int step)
    {
        var about = Vector2.Zero;
        if (_cursorShown && !ButtonsFocused && _view.InView(CellLocal(Cursor.X, Cursor.Y)))
            about = CellLocal(Cursor.X, Cursor.Y);
        _view.ZoomBy(MathF.Pow(CanvasView.ZoomStep, step), about);
    }

    /// <summary>FIT: the whole canvas in view again.</summary>
    public void FitClick() => _view.Fit();

    /// <summary>The pad's right stick: the view glides the way it is pushed, a view's width a second at full tilt.</summary>
    public void PanByStick(Vector2 stick)
    {
        if (stick == Vector2.Zero)
            return;
        _view.PanBy(-stick * _view.Viewport.X * Engine.Clock.DeltaTime);
    }

    /// <summary>
    /// The pad's left stick on the canvas: pushed past half way it moves the cursor a cell, and held it
    /// goes on a cell every <see cref="StickRepeatSeconds"/> after a short wait, as a held key would.
    /// </summary>
    public void StickCursor(Vector2 stick)
    {
        var step = new Vector2(MathF.Abs(stick.X) > 0.5f ? MathF.Sign(stick.X) : 0f, MathF.Abs(stick.Y) > 0.5f ? MathF.Sign(stick.Y) : 0f);
        if (step == Vector2.Zero)
        {
            _stickStep = Vector2.Zero;
            return;
        }
        double now = Engine.Clock.Time;
        if (step == _stickStep && now < _stickNext)
            return;
        _stickNext = now + (step == _stickStep ? StickRepeatSeconds : StickWaitSeconds);
        _stickStep = step;
        ShowCursor();
        MoveCursor((int)step.X, -(int)step.Y);
    }

    private const double StickWaitSeconds = 0.3;

    /// <summary>How often the held left stick moves the cursor on.</summary>
    public const double StickRepeatSeconds = 0.08;

    private Vector2 _stickStep;
    private double _stickNext;

    /// <summary>Space went down on the canvas: it paints when let go, unless the pointer dragged the picture meanwhile.</summary>
    public void SpaceDown()
    {
        _spaceWaits = true;
        _spacePanned = false;
    }

    /// <summary>Space is up: the press that waited paints now.</summary>
    public void SpaceUp()
    {
        if (!_spaceWaits)
            return;
        _spaceWaits = false;
        if (_spacePanned)
            return;
        ShowCursor();
        PaintAtCursor();
    }

    private Vector2 Canvas2D(Vector2 canvasPoint)
    {
        var origin = _parts.CanvasRoot.Position;
        float scale = _parts.CanvasRoot.LossyScale.X;
        return (canvasPoint - new Vector2(origin.X, origin.Y)) / scale;
    }

    private bool Contains(int x, int y) => Canvas.Contains(x, y);

    // ---- Strokes, from the pointer or the keys ----

    private bool Begin(PaintTool tool, int x, int y)
    {
        if (!Contains(x, y))
            return false;
        ClearMark();
        Cursor = (x, y);
        if (tool == PaintTool.Eyedropper)
        {
            uint picked = Canvas.BeginStroke(tool, Colour, x, y) ?? PixelCanvas.Clear;
            if (picked != PixelCanvas.Clear)
                PickColour(picked);
            return false;
        }
        Canvas.BeginStroke(tool, Colour, x, y);
        if (tool != PaintTool.Eraser)
            Remember(Colour);
        return true;
    }

    private void End()
    {
        if (Canvas.EndStroke())
            SaveNow();
    }

    private void SaveNow()
    {
        if (Painting.Save() is { } problem)
            Say(problem);
    }

    /// <summary>
    /// Space or the pad's A at the cursor: the pen, eraser, fill and eyedropper act at once; a line or a
    /// rectangle begins at the first press, follows the cursor and ends at the second.
    /// </summary>
    public void PaintAtCursor() => KeyStroke(Tool);

    /// <summary>The pad's B at the cursor: erases that cell.</summary>
    public void EraseAtCursor() => KeyStroke(PaintTool.Eraser);

    private void KeyStroke(PaintTool tool)
    {
        var (x, y) = Cursor;
        if (_keyStroke)
        {
            _keyStroke = false;
            End();
            return;
        }
        if (!Begin(tool, x, y))
            return;
        if (tool is PaintTool.Line or PaintTool.Rectangle)
            _keyStroke = true;
        else
            End();
    }

    /// <summary>Moves the keys' cursor by a cell, staying on the canvas; a line or rectangle begun by the keys follows it.</summary>
    public void MoveCursor(int dx, int dy)
    {
        Cursor = (Math.Clamp(Cursor.X + dx, 0, Canvas.Width - 1), Math.Clamp(Cursor.Y + dy, 0, Canvas.Height - 1));
        if (_keyStroke)
            Canvas.StrokeTo(Cursor.X, Cursor.Y);
        _view.KeepInView(Cursor.X, Cursor.Y);
        PlaceCursor();
    }

    // ---- Buttons ----

    public void SelectTool(PaintTool tool)
    {
        Tool = tool;
        ShowTools();
    }

    public void ToggleMirrorX()
    {
        Canvas.MirrorX = !Canvas.MirrorX;
        ShowTools();
    }

    public void ToggleMirrorY()
    {
        Canvas.MirrorY = !Canvas.MirrorY;
        ShowTools();
    }

    public void ToggleGrid()
    {
        GridShown = !GridShown;
        ShowTools();
    }

    public void UndoClick()
    {
        if (Canvas.Undo())
            SaveNow();
        ClearMark();
    }

    public void RedoClick()
    {
        if (Canvas.Redo())
            SaveNow();
        ClearMark();
    }

    /// <summary>Moves the whole picture by a cell (x right, y down).</summary>
    public void ShiftClick(int dx, int dy)
    {
        Canvas.Shift(dx, dy);
        SaveNow();
    }

    /// <summary>The next canvas size (or the previous for <paramref name="step"/> −1); the picture keeps its centre, and undo brings the old size back.</summary>
    public void SizeClick(int step = 1)
    {
        var sizes = PixelCanvas.Sizes;
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i] == (Canvas.Width, Canvas.Height))
                at = i;
        }
        var next = sizes[((at < 0 ? 0 : at + step) % sizes.Count + sizes.Count) % sizes.Count];
        Canvas.Resize(next.Width, next.Height);
        MoveCursor(0, 0);
        SaveNow();
        Say(string.Create(CultureInfo.InvariantCulture, $"The canvas is {next.Width} x {next.Height}; undo brings the old size back"));
    }

    /// <summary>CLEAR asks first: a second press within a few seconds clears the picture (and undo brings it back).</summary>
    public void ClearClick()
    {
        if (Engine.Clock.Time - _clearAsked > ClearConfirmSeconds)
        {
            _clearAsked = Engine.Clock.Time;
            _parts.ClearText.Text = "SURE?";
            Say("Press CLEAR again to clear the whole picture");
            return;
        }
        _clearAsked = double.NegativeInfinity;
        _parts.ClearText.Text = "CLEAR";
        Canvas.ClearAll();
        SaveNow();
        Say("Cleared: undo brings the picture back");
    }

    public void ExportClick()
    {
        try
        {
            Say("Exported to " + Painting.Export());
        }
        catch (ContentException e)
        {
            Engine.Log.Write(e.Message);
            Say(e.Message);
        }
    }

    /// <summary>PLAY: the picture goes through the level check; what stops it is said with its quarter marked, otherwise it plays.</summary>
    public void PlayClick()
    {
        EndAnyStroke();
        var check = Painting.Check();
        if (check.Level is not { } level)
        {
            Engine.Log.Write("Painting can't be played: " + check.Problem);
            Say(check.Problem ?? "");
            MarkQuarter(check.Quarter);
            return;
        }
        SaveNow();
        _parts.Play(level, Painting.Name);
    }

    public void BackClick()
    {
        EndAnyStroke();
        SaveNow();
        _parts.Back();
    }

    /// <summary>True while the player types the picture's name.</summary>
    public bool Naming { get; private set; }

    private readonly System.Text.StringBuilder _typedName = new();

    // The name the field shows the title of; null once the field shows something else (the name being typed).
    private string? _shownName;

    /// <summary>
    /// The name's field: the first press starts typing a new name (the keys type into it), the second
    /// (or Enter) keeps it and saves the picture under it; nothing typed keeps the old name. Letters,
    /// digits, spaces, dashes and underscores.
    /// </summary>
    public void NameClick()
    {
        if (!Naming)
        {
            Naming = true;
            _typedName.Clear();
            Say("Type a name, then Enter (Esc keeps " + Painting.Title + ")");
            ShowTypedName();
            return;
        }
        if (_typedName.ToString().Trim().Length == 0)
        {
            CancelName();
            return;
        }
        Naming = false;
        Painting.Rename(_typedName.ToString());
        SaveNow();
        _parts.NameText.Text = "";
        _shownName = null;
        _drawnVersion = -1;
        Say("Named " + Painting.Title);
    }

    public void CancelName()
    {
        Naming = false;
        _parts.NameText.Text = "";
        _shownName = null;
        _drawnVersion = -1;
        Say(KeysLine);
    }

    public void TypeName(string text)
    {
        foreach (char c in text)
        {
            if (_typedName.Length < Painting.MaxNameLength && (char.IsLetterOrDigit(c) || c is ' ' or '-' or '_'))
                _typedName.Append(c);
        }
        ShowTypedName();
    }

    public void NameBackspace()
    {
        if (_typedName.Length > 0)
            _typedName.Length--;
        ShowTypedName();
    }

    private void ShowTypedName()
    {
        _parts.NameText.Text = _typedName + "_";
        _shownName = null;
        _parts.NameText.FontSize = MathF.Min(48f, _parts.NameText.Size.X / (0.58f * Math.Max(1, _parts.NameText.Text.Length)));
    }

    /// <summary>Tab: the keys go from the canvas to the buttons, or back.</summary>
    public void ToggleButtonsFocus()
    {
        ButtonsFocused = !ButtonsFocused;
        if (ButtonsFocused)
            _parts.Focus.Move(Vector2.Zero);
        PlaceCursor();
    }

    private void EndAnyStroke()
    {
        _pointerStroke = _secondaryStroke = _keyStroke = false;
        End();
    }

    // ---- Colours ----

    /// <summary>Picks palette colour <paramref name="index"/> (from 0); out of range does nothing.</summary>
    public void PickSwatch(int index)
    {
        if ((uint)index < (uint)_parts.Palette.Length)
            PickColour(PixelCanvas.Pack(_parts.Palette[index]));
    }

    public void PickRecent(int index)
    {
        if (index < _recent.Count)
            PickColour(_recent[index]);
    }

    /// <summary>Steps through the palette (the pad's shoulder buttons).</summary>
    public void StepColour(int step)
    {
        int at = 0;
        for (int i = 0; i < _parts.Palette.Length; i++)
        {
            if (PixelCanvas.Pack(_parts.Palette[i]) == Colour)
                at = i;
        }
        PickSwatch(((at + step) % _parts.Palette.Length + _parts.Palette.Length) % _parts.Palette.Length);
    }

    public void PickColour(uint colour)
    {
        Colour = colour | 0xFF000000u;
        if (Tool is PaintTool.Eraser or PaintTool.Eyedropper)
            Tool = PaintTool.Pen;
        ShowColour();
        ShowTools();
    }

    private void Remember(uint colour)
    {
        _recent.Remove(colour);
        _recent.Insert(0, colour);
        if (_recent.Count > RecentCount)
            _recent.RemoveAt(_recent.Count - 1);
        for (int i = 0; i < _parts.RecentFaces.Length; i++)
            _parts.RecentFaces[i].Color = i < _recent.Count ? PixelCanvas.Unpack(_recent[i]) : EmptyDark;
    }

    private void FromSliders()
    {
        if (_settingSliders)
            return;
        Colour = PixelCanvas.Pack(FromHsv(_parts.Hue.Value, _parts.Saturation.Value, _parts.Value.Value));
        if (Tool is PaintTool.Eraser or PaintTool.Eyedropper)
            Tool = PaintTool.Pen;
        _parts.CurrentFace.Color = PixelCanvas.Unpack(Colour);
        ShowTools();
    }

    private void ShowColour()
    {
        var c = PixelCanvas.Unpack(Colour);
        _parts.CurrentFace.Color = c;
        var (h, s, v) = ToHsv(c);
        _settingSliders = true;
        _parts.Hue.Value = h;
        _parts.Saturation.Value = s;
        _parts.Value.Value = v;
        _settingSliders = false;
    }

    /// <summary>A colour of hue, saturation and value, each 0..1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        float hh = (h % 1f + 1f) % 1f * 6f;
        int sector = Math.Min(5, (int)hh);
        float f = hh - sector, p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    private static (float H, float S, float V) ToHsv(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        float h = 0f;
        if (d > 0f)
        {
            if (max == c.R)
                h = (c.G - c.B) / d / 6f;
            else if (max == c.G)
                h = ((c.B - c.R) / d + 2f) / 6f;
            else
                h = ((c.R - c.G) / d + 4f) / 6f;
        }
        return ((h % 1f + 1f) % 1f, max > 0f ? d / max : 0f, max);
    }

    // ---- The view ----

    private void Say(string line) => _parts.Message.Text = line;

    private void MarkQuarter(QuarterState? quarter)
    {
        MarkedQuarter = quarter;
        var mark = _parts.QuarterMark;
        if (quarter is not { } q)
        {
            mark.GameObject.SetActive(false);
            return;
        }
        var (r0, r1, c0, c1) = new BoardLayout(Canvas.Width, Canvas.Height).Region(q);
        var a = _view.PointAt(new Vector2(c0, r0));
        var b = _view.PointAt(new Vector2(c1, r1));
        var center = (a + b) / 2f;
        var size = Vector2.Abs(b - a);
        bool shown = _view.Clip(ref center, ref size);
        mark.Transform.LocalPosition = new Vector3(center, 0f);
        mark.Size = size;
        mark.GameObject.SetActive(true);
        mark.Enabled = shown;
    }

    private void ClearMark()
    {
        if (MarkedQuarter is null)
            return;
        MarkQuarter(null);
        Say(KeysLine);
    }

    private Vector2 CellLocal(int x, int y) => _view.CellCenter(x, y);

    private void Redraw()
    {
        int w = Canvas.Width, h = Canvas.Height;
        bool relayout = (w, h) != _drawnSize || GridShown != _drawnGrid || _view.Version != _drawnView;
        _drawnVersion = Canvas.Version;
        _drawnSize = (w, h);
        _drawnGrid = GridShown;
        _drawnView = _view.Version;
        float pitch = _view.Pitch;
        var cells = _parts.Cells;
        int side = PixelCanvas.MaxSide;
        if (relayout)
        {
            // Zoomed in, only the cells in view show, those at its edges cut to it.
            // The grid's lines are at least a screen pixel wide, so a small window still shows every one.
            float pixel = 1.2f / (Platform.Canvas.ScaleFor(Engine.Pointer.ScreenSize) * _parts.CanvasRoot.LossyScale.X);
            float gap = GridShown ? MathF.Max(MathF.Max(1.5f, pixel), pitch * 0.07f) : 0f;
            for (int i = 0; i < cells.Length; i++)
            {
                int x = i % side, y = i / side;
                bool on = x < w && y < h;
                if (cells[i].GameObject.ActiveSelf != on)
                    cells[i].GameObject.SetActive(on);
                if (!on)
                    continue;
                var center = CellLocal(x, y);
                var cellSize = new Vector2(pitch - gap, pitch - gap);
                cells[i].Enabled = _view.Clip(ref center, ref cellSize);
                cells[i].Transform.LocalPosition = new Vector3(center, 0f);
                cells[i].Size = cellSize;
            }
            var size = _view.Viewport;
            _parts.CanvasBack.Size = size + new Vector2(8f, 8f);
            _parts.CanvasArea.Size = size;
            var half = new BoardLayout(w, h);
            // The quarters meet before the column and row of the halves.
            PlaceLine(_parts.QuarterLines[0], new Vector2(_view.PointAt(new Vector2(half.HalfWidth, 0f)).X, 0f), new Vector2(3f, size.Y));
            PlaceLine(_parts.QuarterLines[1], new Vector2(0f, _view.PointAt(new Vector2(0f, half.HalfHeight)).Y), new Vector2(size.X, 3f));
            _parts.SizeText.Text = string.Create(CultureInfo.InvariantCulture, $"{w}x{h}");
            if (MarkedQuarter is { } q)
                MarkQuarter(q);
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                uint c = Canvas[x, y];
                // Without the grid a clear cell shows as a checker, so the cells can still be counted.
                cells[y * side + x].Color = c == PixelCanvas.Clear ? (GridShown || (x + y) % 2 == 0 ? EmptyLight : EmptyDark) : PixelCanvas.Unpack(c);
            }
        }
        ShowCounts();
        if (!Naming && _shownName != Painting.Name)
        {
            // The name as a player writes it; its file keeps the plain name.
            _shownName = Painting.Name;
            string title = Painting.Title;
            _parts.NameText.Text = title;
            // A long name is drawn smaller, so it stays clear of BACK and PLAY.
            _parts.NameText.FontSize = MathF.Min(48f, _parts.NameText.Size.X / (0.58f * Math.Max(1, title.Length)));
        }
        PlaceCursor();
    }

    private void PlaceLine(UIImage line, Vector2 center, Vector2 size)
    {
        line.Enabled = _view.Clip(ref center, ref size);
        line.Transform.LocalPosition = new Vector3(center, 0f);
        line.Size = size;
    }

    private void ShowCounts()
    {
        int[] n = Canvas.QuarterColourCounts();
        _parts.Counts.Text = string.Create(CultureInfo.InvariantCulture,
            $"Colors per quarter (1 to {BoardLayout.MaxColoursPerQuarter}): top {n[(int)QuarterState.LeftTop]} | {n[(int)QuarterState.RightTop]}, bottom {n[(int)QuarterState.LeftBottom]} | {n[(int)QuarterState.RightBottom]}");
    }

    private void PlaceCursor()
    {
        var cursor = _parts.Cursor;
        var center = CellLocal(Cursor.X, Cursor.Y);
        var size = new Vector2(_view.Pitch + 6f, _view.Pitch + 6f);
        bool inView = _view.Clip(ref center, ref size);
        cursor.Transform.LocalPosition = new Vector3(center, 0f);
        cursor.Size = size;
        // The cursor shows once the keys use it, and not while they work the buttons.
        bool shown = _cursorShown && !ButtonsFocused && inView;
        cursor.Enabled = shown;
        // A frame just round the cell: what is painted in it shows, whether by the keys or the mouse.
        float t = CursorEdge;
        var edges = _parts.CursorEdges;
        for (int i = 0; i < edges.Length; i++)
        {
            var edge = edges[i];
            edge.Enabled = shown;
            bool across = i < 2;
            float sign = i % 2 == 0 ? 1f : -1f;
            edge.Size = across ? new Vector2(size.X, t) : new Vector2(t, size.Y);
            edge.Transform.LocalPosition = across ? new Vector3(0f, sign * (size.Y - t) / 2f, 0f) : new Vector3(sign * (size.X - t) / 2f, 0f, 0f);
        }
    }

    /// <summary>How thick the cursor's frame is drawn, in canvas units: it overlaps its cell by a little only.</summary>
    private const float CursorEdge = 5f;

    private bool _cursorShown;

    /// <summary>The keys began to use the canvas: the cursor shows from now on.</summary>
    public void ShowCursor()
    {
        _cursorShown = true;
        PlaceCursor();
    }

    private void ShowTools()
    {
        for (int i = 0; i < _parts.ToolFaces.Length; i++)
            _parts.ToolFaces[i].Color = (PaintTool)i == Tool ? _parts.Accent : _parts.Card;
        _parts.MirrorXFace.Color = Canvas.MirrorX ? _parts.Accent : _parts.Card;
        _parts.MirrorYFace.Color = Canvas.MirrorY ? _parts.Accent : _parts.Card;
        _parts.GridFace.Color = GridShown ? _parts.Accent : _parts.Card;
        for (int i = 0; i < _parts.PaletteFaces.Length; i++)
            _parts.PaletteFaces[i].Transform.LocalScale = PixelCanvas.Pack(_parts.Palette[i]) == Colour ? new Vector3(1.15f, 1.15f, 1f) : Vector3.One;
    }

    // Portrait: the name and PLAY at the top, the canvas, then the controls. Landscape: the canvas on the
    // left at the full height, the top row and the controls in a column on the right.
    private void Arrange()
    {
        var screen = Engine.Pointer.ScreenSize;
        // Another window size lays the cells out again: the grid's lines keep to whole pixels.
        if (screen != _screen)
        {
            _screen = screen;
            _drawnView = -1;
        }
        var extent = Platform.Canvas.ExtentFor(screen);
        if (extent == _extent)
            return;
        _extent = extent;
        if (!Platform.Canvas.IsLandscape(screen))
        {
            Place(_parts.Top, 0f, 0f, 1f);
            Place(_parts.CanvasRoot, 0f, 250f, 1f);
            Place(_parts.Controls, 0f, -600f, 1f);
            return;
        }
        float half = extent.X / 2f;
        float canvasScale = (extent.Y - 60f) / (CanvasBox + 20f);
        float canvasRight = -half + 30f + CanvasBox * canvasScale;
        float column = half - canvasRight - 30f;
        float scale = MathF.Min(0.9f, column / 1080f);
        float x = canvasRight + 15f + column / 2f;
        Place(_parts.CanvasRoot, -half + 30f + CanvasBox * canvasScale / 2f, 0f, canvasScale);
        Place(_parts.Top, x, extent.Y / 2f - 50f - 880f * scale, scale);
        Place(_parts.Controls, x, extent.Y / 2f - 250f * scale - 50f - 330f * scale, scale);
    }

    private static void Place(Transform t, float x, float y, float scale)
    {
        t.LocalPosition = new Vector3(x, y, 0f);
        t.LocalScale = new Vector3(scale, scale, 1f);
    }
}
