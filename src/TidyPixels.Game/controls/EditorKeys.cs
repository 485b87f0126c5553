using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The keys and pad in the pixel editor. On the canvas: arrows, WASD, the d-pad or the left stick move the cell cursor
/// (with Shift they move the whole picture), Space, Enter or the pad's A paint at it with the chosen
/// tool, Backspace or the pad's B erase it, 1–9 and 0 pick the palette's colours and Q and E or the
/// shoulder buttons step through them. Ctrl+Z undoes, Ctrl+Y or Ctrl+Shift+Z redoes (the pad's X and
/// Y), Ctrl+E exports; B, F, I, L, R pick the pen, fill, eyedropper, line and rectangle, X the
/// eraser, M and Shift+M the mirrors, G the grid. While the picture's name is being typed the keys
/// type it: Enter keeps it, Backspace takes a letter back, Esc gives up. Tab or the pad's Select hand the keys to the
/// buttons, where a direction moves the focus and confirm presses; Esc or Start is BACK. The view: the
/// wheel (the screen reads it), + and − or the pad's triggers zoom, Ctrl+0 or the right stick pushed in
/// fit the whole canvas, the right stick pans, and Space held lets the mouse drag the picture.
/// </summary>
internal static class EditorKeys
{
    public static void Work(EditorScreen editor, KeyState keys)
    {
        // While the name is typed, the keys type: Enter keeps it, Esc gives it up.
        if (editor.Naming)
        {
            // The pad cannot type: its A keeps what was typed (nothing typed keeps the old name), B gives up.
            if (keys.PausePressed || keys.BackPressed)
                editor.CancelName();
            else if (keys.EnterPressed || (keys.ConfirmPressed && keys.Typed.Length == 0))
                editor.NameClick();
            else if (keys.DeletePressed)
                editor.NameBackspace();
            else if (keys.Typed.Length > 0)
                editor.TypeName(keys.Typed);
            return;
        }
        if (keys.PausePressed)
        {
            editor.BackClick();
            return;
        }
        if (keys.TabPressed)
            editor.ToggleButtonsFocus();
        // The view answers on the canvas and on the buttons alike.
        if (keys.ZoomStep != 0)
            editor.ZoomClick(keys.ZoomStep);
        if (keys.RightStickPressed || (keys.CtrlHeld && keys.DigitPressed == 10))
            editor.FitClick();
        editor.PanByStick(keys.RightStick);
        if (!keys.SpaceHeld)
            editor.SpaceUp();
        if (editor.ButtonsFocused)
        {
            if (keys.BackPressed)
                editor.ToggleButtonsFocus();
            // A slider framed: left and right move it, up and down go on to the next item.
            else if (keys.MovePressed is { X: not 0f, Y: 0f } side && editor.Focus.Focused is UISlider)
                editor.Focus.Adjust((int)side.X);
            else if (keys.MovePressed != System.Numerics.Vector2.Zero)
                editor.Focus.Move(keys.MovePressed);
            else if (keys.ConfirmPressed)
                editor.Focus.Press();
            return;
        }
        if (keys.CtrlHeld)
        {
            switch (keys.LetterPressed)
            {
                case 'Z' when keys.ShiftHeld:
                case 'Y':
                    editor.RedoClick();
                    break;
                case 'Z':
                    editor.UndoClick();
                    break;
                case 'E':
                    editor.ExportClick();
                    break;
            }
            return;
        }
        editor.StickCursor(keys.LeftStick);
        var step = keys.MovePressed;
        if (step != System.Numerics.Vector2.Zero)
        {
            // y up on the keys, y down on the canvas.
            if (keys.ShiftHeld)
                editor.ShiftClick((int)step.X, -(int)step.Y);
            else
            {
                editor.ShowCursor();
                editor.MoveCursor((int)step.X, -(int)step.Y);
            }
        }
        // Space paints when it is let go, so Space held for a drag of the picture paints nothing.
        if (keys.ConfirmPressed && keys.SpaceHeld && !keys.EnterPressed)
            editor.SpaceDown();
        else if (keys.ConfirmPressed)
        {
            editor.ShowCursor();
            editor.PaintAtCursor();
        }
        if (keys.DeletePressed || keys.BackPressed)
        {
            editor.ShowCursor();
            editor.EraseAtCursor();
        }
        if (keys.DigitPressed > 0)
            editor.PickSwatch(keys.DigitPressed - 1);
        if (keys.ColourStep != 0)
            editor.StepColour(keys.ColourStep);
        if (keys.PadXPressed)
            editor.UndoClick();
        if (keys.PadYPressed)
            editor.RedoClick();
        switch (keys.LetterPressed)
        {
            case 'B':
                editor.SelectTool(PaintTool.Pen);
                break;
            case 'X':
                editor.SelectTool(PaintTool.Eraser);
                break;
            case 'F':
                editor.SelectTool(PaintTool.Fill);
                break;
            case 'I':
                editor.SelectTool(PaintTool.Eyedropper);
                break;
            case 'L':
                editor.SelectTool(PaintTool.Line);
                break;
            case 'R':
                editor.SelectTool(PaintTool.Rectangle);
                break;
            case 'M' when keys.ShiftHeld:
                editor.ToggleMirrorY();
                break;
            case 'M':
                editor.ToggleMirrorX();
                break;
            case 'G':
                editor.ToggleGrid();
                break;
        }
    }
}
