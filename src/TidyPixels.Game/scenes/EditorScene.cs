/*
 * Builds the editor's whole object tree in one pass, then hands it to the EditorScreen component
 * through a single Wire call. The order of building matters on the canvas, since a later element
 * is drawn over an earlier one and meets presses first. The click handlers hold no reference to
 * the screen: they look up EditorScreen.Instance when pressed. Two small helpers make the faced
 * buttons and the labelled sliders. Several arrays share one index between a look, a handler and a
 * wired part, so their orders must change together.
 */
using System.Globalization;
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Builds the scene "Editor": the pixel editor on the run's painting. The canvas (its cells, grid,
/// quarter lines, the keys' cursor and the mark of a quarter that stops PLAY), the top row (BACK, the
/// picture's name, PLAY and the message line) and the controls (tools, actions, the palette, recent
/// colours and the colour picker), each under an object of its own that the screen lays out.
/// </summary>
public static class EditorScene
{
    public const string Name = "Editor";

    /// <summary>The editor's palette: bright colours that read well as cubes, then the darks and lights.</summary>
    private static readonly Color[] Palette =
    [
        new(0.86f, 0.2f, 0.2f), new(0.98f, 0.55f, 0.15f), new(0.98f, 0.84f, 0.2f), new(0.35f, 0.75f, 0.3f),
        new(0.2f, 0.7f, 0.85f), new(0.22f, 0.36f, 0.85f), new(0.55f, 0.3f, 0.8f), new(0.95f, 0.5f, 0.7f),
        new(0.5f, 0.32f, 0.2f), new(0.13f, 0.13f, 0.16f), new(0.6f, 0.62f, 0.66f), new(1f, 1f, 1f),
    ];

    /// <summary>
    /// The order must match PaintTool, because Build casts the index to it: "FILL" at index 2
    /// selects (PaintTool)2. The same strings serve as button captions and as object names.
    /// </summary>
    private static readonly string[] ToolNames = ["PEN", "ERASE", "FILL", "PICK", "LINE", "RECT"];

    /// <summary>
    /// Takes the painting and the two ways out, Play and Back, from the run; everything else is
    /// made here. Many canvas parts are created at zero with a size of one, as their place depends
    /// on the picture and the view, which are not settled here.
    /// </summary>
    public static void Build(Engine e, GameRun run)
    {
        var cameraObj = e.Obj("Main Camera", null);
        cameraObj.AddComponent<Camera>().Background = SceneLook.Sky;
        var canvasObj = e.Obj("Canvas", null);
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;
        var screen = e.Obj("Editor", null).AddComponent<EditorScreen>();
        // Collects what the focus can land on, in the order of the Add calls: top row, tools,
        // mirrors, actions, swatches, recent colours, sliders. It is copied to an array at wiring,
        // so a control must be added before that.
        var focus = new List<UIElement>();

        // The canvas: a back whose colour is the grid, the cells, the quarter lines, the mark and the cursor.
        var board = e.Obj("Editor Canvas", root).Transform;
        var back = e.Panel("Canvas Back", board, Vector2.Zero, new Vector2(EditorScreen.CanvasBox, EditorScreen.CanvasBox), new Color(0.55f, 0.58f, 0.66f), 6f);
        // The one element on the canvas that takes presses. Its own down and up handlers do
        // nothing; the area itself goes to the screen as CanvasArea.
        var area = e.Area("Canvas Area", board, Vector2.Zero, new Vector2(EditorScreen.CanvasBox, EditorScreen.CanvasBox), () => { }, () => { });
        // Enough cells for the largest canvas, MaxSide by MaxSide, are made once, so a change of
        // size never has to create any.
        var cells = new UIImage[PixelCanvas.MaxSide * PixelCanvas.MaxSide];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = e.Panel("Cell", board, Vector2.Zero, Vector2.One, Color.White);
            // The cells lie over the area, so they must let presses through to it.
            cells[i].RaycastTarget = false;
        }
        var lines = new[]
        {
            e.Panel("Quarter Line X", board, Vector2.Zero, Vector2.One, SceneLook.Ink.WithAlpha(0.55f)),
            e.Panel("Quarter Line Y", board, Vector2.Zero, Vector2.One, SceneLook.Ink.WithAlpha(0.55f)),
        };
        var mark = e.Panel("Quarter Mark", board, Vector2.Zero, Vector2.One, new Color(0.9f, 0.15f, 0.15f, 0.35f));
        mark.GameObject.SetActive(false);
        // The keys' cursor is a frame round its cell, so the cell's own colour shows inside it.
        var cursor = e.Panel("Cursor", board, Vector2.Zero, Vector2.One, Color.White);
        // The cursor's own image stays unseen and serves as the parent that its four edges hang
        // from. Cursor and edges each have an Enabled flag of their own, and all of them start
        // off.
        cursor.Invisible = true;
        cursor.Enabled = false;
        var edges = new UIImage[4];
        for (int i = 0; i < edges.Length; i++)
        {
            edges[i] = e.Panel("Cursor Edge " + i.ToString(CultureInfo.InvariantCulture), cursor.Transform, Vector2.Zero, Vector2.One, SceneLook.Accent);
            edges[i].Enabled = false;
            edges[i].RaycastTarget = false;
        }
        // Cells and edges were switched off in their loops; this covers the rest of the canvas. A
        // new image laid over the area needs the same, or it would swallow the strokes beneath it.
        foreach (var image in new[] { back, mark, cursor, lines[0], lines[1] })
            image.RaycastTarget = false;

        // The top: BACK, the name, the zoom (out, in, the whole canvas), PLAY, and the message line.
        var top = e.Obj("Editor Top", root).Transform;
        // The top row spans -530 to 530 with gaps of 10: BACK ends at -360, the name runs from
        // -350 to 50, the zoom buttons and FIT from 60 to 350, and PLAY starts at 360. Widening
        // one means moving its neighbours.
        focus.Add(Button(e, top, "Back", new Vector2(-445f, 880f), new Vector2(170f, 100f), "BACK", SceneLook.Accent, () => EditorScreen.Instance.BackClick()).Button);
        // The name is its own button: a press types a new one.
        var nameButton = e.Button("Name Button", top, new Vector2(-150f, 880f), new Vector2(400f, 100f), () => EditorScreen.Instance.NameClick());
        var name = e.Label("Name", nameButton.Transform, Vector2.Zero, new Vector2(400f, 80f), "", 48f, SceneLook.Ink);
        focus.Add(nameButton);
        focus.Add(Button(e, top, "Zoom Out", new Vector2(100f, 880f), new Vector2(80f, 100f), "-", SceneLook.Card, () => EditorScreen.Instance.ZoomClick(-1), ink: true, fontSize: 48f).Button);
        focus.Add(Button(e, top, "Zoom In", new Vector2(190f, 880f), new Vector2(80f, 100f), "+", SceneLook.Card, () => EditorScreen.Instance.ZoomClick(1), ink: true, fontSize: 48f).Button);
        focus.Add(Button(e, top, "Fit", new Vector2(295f, 880f), new Vector2(110f, 100f), "FIT", SceneLook.Card, () => EditorScreen.Instance.FitClick(), ink: true, fontSize: 30f).Button);
        focus.Add(Button(e, top, "Play", new Vector2(445f, 880f), new Vector2(170f, 100f), "PLAY", new Color(0.3f, 0.7f, 0.35f), () => EditorScreen.Instance.PlayClick()).Button);
        var message = e.Label("Message", top, new Vector2(0f, 790f), new Vector2(1060f, 60f), "", 32f, SceneLook.Ink, bold: false);

        // The controls, rows from the top: colour counts, tools, actions, palette, recent colours and the picker.
        var controls = e.Obj("Editor Controls", root).Transform;
        var counts = e.Label("Counts", controls, new Vector2(0f, 320f), new Vector2(1060f, 50f), "", 32f, SceneLook.Ink, bold: false);
        var toolButtons = new UIButton[ToolNames.Length];
        var toolFaces = new UIImage[ToolNames.Length];
        for (int i = 0; i < ToolNames.Length; i++)
        {
            // A copy for each pass: the handler would otherwise capture the loop's shared i, which
            // is 6 by the time anyone presses.
            var tool = (PaintTool)i;
            (toolButtons[i], toolFaces[i], _) = Button(e, controls, ToolNames[i], new Vector2(-455f + i * 130f, 220f), new Vector2(122f, 100f), ToolNames[i], SceneLook.Card,
                () => EditorScreen.Instance.SelectTool(tool), ink: true);
            focus.Add(toolButtons[i]);
        }
        // The mirrors take slots 6 and 7 of the tools' row, at 325 and 455. The slots are written
        // out, so a seventh tool would land on this button.
        var mirrorX = Button(e, controls, "Mirror X", new Vector2(-455f + 6 * 130f, 220f), new Vector2(122f, 100f), "MIR |", SceneLook.Card, () => EditorScreen.Instance.ToggleMirrorX(), ink: true);
        var mirrorY = Button(e, controls, "Mirror Y", new Vector2(-455f + 7 * 130f, 220f), new Vector2(122f, 100f), "MIR -", SceneLook.Card, () => EditorScreen.Instance.ToggleMirrorY(), ink: true);
        focus.Add(mirrorX.Button);
        focus.Add(mirrorY.Button);

        // Captions and clicks pair up by index, and the wiring below picks GRID, SIZE and CLEAR as
        // entries 2, 3 and 4. Inserting an action before those shifts all three places.
        string[] actions = ["UNDO", "REDO", "GRID", "SIZE", "CLEAR", "EXPORT", "<", ">", "^", "v"];
        Action[] clicks =
        [
            () => EditorScreen.Instance.UndoClick(), () => EditorScreen.Instance.RedoClick(), () => EditorScreen.Instance.ToggleGrid(),
            () => EditorScreen.Instance.SizeClick(), () => EditorScreen.Instance.ClearClick(), () => EditorScreen.Instance.ExportClick(),
            () => EditorScreen.Instance.ShiftClick(-1, 0), () => EditorScreen.Instance.ShiftClick(1, 0),
            () => EditorScreen.Instance.ShiftClick(0, -1), () => EditorScreen.Instance.ShiftClick(0, 1),
        ];
        var actionParts = new (UIButton Button, UIImage Face, UIText Text)[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            // Ten buttons 104 apart run from -468 to 468, with 6 between them. Here clicks[i] is
            // read at once, not inside a handler, so no copy of i is needed.
            actionParts[i] = Button(e, controls, actions[i], new Vector2(-468f + i * 104f, 90f), new Vector2(98f, 100f), actions[i], SceneLook.Card, clicks[i], ink: true, fontSize: 26f);
            focus.Add(actionParts[i].Button);
        }

        var paletteFaces = new UIImage[Palette.Length];
        for (int i = 0; i < Palette.Length; i++)
        {
            // Copied for the handler's sake, as with the tools; the index names the same colour in
            // Palette and paletteFaces.
            int index = i;
            var (swatch, face, _) = Button(e, controls, "Swatch " + i, new Vector2(-462f + i * 84f, -40f), new Vector2(76f, 100f), "", Palette[i], () => EditorScreen.Instance.PickSwatch(index));
            paletteFaces[i] = face;
            focus.Add(swatch);
            // Only the first ten swatches get a digit: indices 0 to 8 show 1 to 9, index 9 shows
            // 0, and the last two have none.
            if (i < 10)
                e.Label("Swatch Key", swatch.Transform, new Vector2(0f, -64f), new Vector2(60f, 30f), i == 9 ? "0" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 24f, SceneLook.Ink, bold: false);
        }

        e.Label("Recent Label", controls, new Vector2(-380f, -150f), new Vector2(300f, 40f), "Recent", 30f, SceneLook.Ink, bold: false);
        var recentFaces = new UIImage[EditorScreen.RecentCount];
        for (int i = 0; i < recentFaces.Length; i++)
        {
            int index = i;
            // Three to a row, 90 apart: index 4 is column 1 of row 1, so it sits at -320, -305. A
            // higher RecentCount adds rows downwards.
            var (button, face, _) = Button(e, controls, "Recent " + i, new Vector2(-500f + 90f + (i % 3) * 90f, -215f - (i / 3) * 90f), new Vector2(78f, 78f), "", new Color(0.89f, 0.9f, 0.93f),
                () => EditorScreen.Instance.PickRecent(index));
            recentFaces[i] = face;
            focus.Add(button);
        }
        var current = e.Panel("Current Colour", controls, new Vector2(-100f, -260f), new Vector2(130f, 170f), Color.White, 18f);
        current.RaycastTarget = false;
        var hue = Slider(e, controls, "H", -170f);
        var saturation = Slider(e, controls, "S", -250f);
        var value = Slider(e, controls, "V", -330f);
        focus.Add(hue);
        focus.Add(saturation);
        focus.Add(value);

        // Made after the controls, so it is drawn over them, and it lets presses through to the
        // control it marks. The notice is built later still and covers both.
        var focusMark = e.Panel("Editor Focus", root, Vector2.Zero, Vector2.One, SceneLook.Ink.WithAlpha(0.5f), 24f);
        focusMark.RaycastTarget = false;
        var focusGroup = focusMark.GameObject.AddComponent<FocusGroup>();
        NoticeScene.Build(e, root, run);

        screen.Wire(new EditorScreen.Parts
        {
            Painting = run.Painting,
            CanvasRoot = board,
            CanvasArea = area,
            CanvasBack = back,
            Cells = cells,
            Cursor = cursor,
            CursorEdges = edges,
            QuarterLines = lines,
            QuarterMark = mark,
            Top = top,
            Controls = controls,
            NameText = name,
            Message = message,
            Counts = counts,
            ToolButtons = toolButtons,
            ToolFaces = toolFaces,
            MirrorXFace = mirrorX.Face,
            MirrorYFace = mirrorY.Face,
            GridFace = actionParts[2].Face,
            SizeText = actionParts[3].Text,
            ClearText = actionParts[4].Text,
            Palette = Palette,
            PaletteFaces = paletteFaces,
            RecentFaces = recentFaces,
            CurrentFace = current,
            Hue = hue,
            Saturation = saturation,
            Value = value,
            Focus = focusGroup,
            FocusItems = focus.ToArray(),
            Card = SceneLook.Card,
            Accent = SceneLook.Accent,
            Play = run.PlayPainting,
            Back = run.LeaveEditor,
        });
    }

    /// <summary>
    /// The button object takes the press; face and text are its children, the face first so the
    /// text is drawn on it. All three come back so that the caller can pass on the ones whose look
    /// changes later. The text is white unless ink is set.
    /// </summary>
    private static (UIButton Button, UIImage Face, UIText Text) Button(Engine e, Transform parent, string name, Vector2 position, Vector2 size, string label, Color face,
        Action click, bool ink = false, float fontSize = 34f)
    {
        var button = e.Button(name + " Button", parent, position, size, click);
        var image = e.Panel(name + " Face", button.Transform, Vector2.Zero, size, face, 18f);
        image.RaycastTarget = false;
        var text = e.Label(name + " Label", button.Transform, new Vector2(0f, 2f), size, label, fontSize, ink ? SceneLook.Ink : Color.White);
        return (button, image, text);
    }

    /// <summary>
    /// The label covers x from -10 to 50 and the slider 70 to 510, so only the height differs
    /// between rows. The callers' step of 80 leaves 10 between sliders 70 high.
    /// </summary>
    private static UISlider Slider(Engine e, Transform parent, string label, float y)
    {
        e.Label(label + " Label", parent, new Vector2(20f, y), new Vector2(60f, 60f), label, 34f, SceneLook.Ink);
        return e.Slider(label + " Slider", parent, new Vector3(290f, y, 0f), new Vector2(440f, 70f), 20f,
            new Color(0.75f, 0.78f, 0.84f), SceneLook.Ink.WithAlpha(0.6f), 56f);
    }
}
