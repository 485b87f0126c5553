using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The four on-screen control pads. A drag on the move pad steers the tube, a drag on the rotate pad
/// tilts the finish plate; the hold and swipe pads report to the game manager, which ignores them.
/// </summary>
public sealed class UIControlScript : Manager<UIControlScript>
{
    /// <summary>The swipe directions the swipe pad can wait for.</summary>
    public enum SwipesTypes
    {
        down = 0,
        top = 1,
        right = 2,
        left = 3,
    }

    /// <summary>Pixels a swipe must travel, strictly more, in the awaited direction.</summary>
    public const float SwipeDistance = 200f;

    /// <summary>What the scene gives the control pads: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required GameObject HoldPanel { get; init; }

        public required GameObject RotateControlPanel { get; init; }

        public required GameObject MoveControlPanel { get; init; }

        /// <summary>The move pad's face, the card it shows: a press there steers from where the mouth stands.</summary>
        public required UIElement MovePadFace { get; init; }

        public required GameObject SwipeControlPanel { get; init; }

        public required bool UseVideoFinger { get; init; }

        public required Transform FingerTransform { get; init; }

        public required UIImage FingerImage { get; init; }

        public required Sprite FingerOff { get; init; }

        public required Sprite FingerOn { get; init; }

        public SpriteRenderer? InGameFinger { get; init; }
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    private Vector3 _startMoveControlPanelPos;
    private Vector3 _startSwipePanelPos;
    private Vector3 _startRotateControlPanelPos;
    private SwipesTypes _waitedSwipeType;
    private bool _moveControlPanelTouched;
    private bool _swipePanelTouched;
    private bool _rotatePanelTouched;

    public bool MovePanelHeld => _moveControlPanelTouched;

    public GameObject MovePanel => _parts.MoveControlPanel;

    /// <summary>The move pad's face, where the keys' finger and the built-in player press to steer from where the mouth stands.</summary>
    public UIElement MovePadFace => _parts.MovePadFace;

    public GameObject RotatePanel => _parts.RotateControlPanel;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!_parts.UseVideoFinger)
            _parts.FingerTransform.GameObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        var pointer = Engine.Pointer;
        float height = pointer.ScreenHeight;
        var position = pointer.Position;

        if (_parts.UseVideoFinger)
        {
            // The overlay lives on the canvas, so the pointer is taken into canvas units (origin at the centre).
            var canvas = Canvas.ScreenToCanvas(new Vector2(position.X, position.Y), pointer.ScreenSize);
            _parts.FingerTransform.LocalPosition = new Vector3(canvas.X, canvas.Y, position.Z);
            float x = _parts.FingerTransform.LocalPosition.X;
            _parts.FingerTransform.EulerAngles = new Vector3(0f, 0f, (x + 540f) * -40f / 1080f + 50f);
        }

        // A window that reports no height (minimised) gives no drag rather than an endless one.
        if (height < 1f)
            return;

        if (_moveControlPanelTouched)
            GameManager.Instance.ControlMovePanel((position - _startMoveControlPanelPos) / (0.03f * height));

        if (_rotatePanelTouched)
            GameManager.Instance.ControlRotatePanel((position - _startRotateControlPanelPos) / (0.01f * height));

        if (_swipePanelTouched)
        {
            var start = _startSwipePanelPos;
            float d = _waitedSwipeType switch
            {
                SwipesTypes.down => start.Y - position.Y,
                SwipesTypes.top => position.Y - start.Y,
                SwipesTypes.right => position.X - start.X,
                _ => start.X - position.X,
            };
            if (d > SwipeDistance)
                GameManager.Instance.SwipePanelCorrectSignal();
        }
    }

    public void ChangeMovingPanel(bool status) => _parts.MoveControlPanel.SetActive(status);

    public void ChangeRotatePanel(bool status) => _parts.RotateControlPanel.SetActive(status);

    public void ChangeHoldPanel(bool status) => _parts.HoldPanel.SetActive(status);

    public void ChangeSwipePanel(bool status, SwipesTypes _swipeType)
    {
        _waitedSwipeType = _swipeType;
        _parts.SwipeControlPanel.SetActive(status);
    }

    /// <summary>
    /// The move pad was pressed. A press on the quarter puts the mouth under the pointer first (the
    /// tube then goes to work there); a press off it, on the pad's face say, steers from where the
    /// mouth stands. Either way the drag then carries the mouth as far on the screen as the pointer.
    /// </summary>
    public void MoveControlPanelMouseDown()
    {
        var pointer = Engine.Pointer.Position;
        TubeController.Instance.AimAt(new Vector2(pointer.X, pointer.Y));
        GameManager.Instance.StartControlMovePanel();
        _moveControlPanelTouched = true;
        _startMoveControlPanelPos = Engine.Pointer.Position;
        if (_parts.UseVideoFinger)
            _parts.FingerImage.Sprite = _parts.FingerOn;
    }

    public void MoveControlPanelMouseUp()
    {
        GameManager.Instance.FinishControlMovePanel();
        _moveControlPanelTouched = false;
        if (_parts.UseVideoFinger)
            _parts.FingerImage.Sprite = _parts.FingerOff;
    }

    public void RotateControlPanelMouseDown()
    {
        GameManager.Instance.StartControlRotatePanel();
        _rotatePanelTouched = true;
        _startRotateControlPanelPos = Engine.Pointer.Position;
    }

    public void RotateControlPanelMouseUp()
    {
        GameManager.Instance.FinishControlRotatePanel();
        _rotatePanelTouched = false;
    }

    public void OnHoldPanelDown() => GameManager.Instance.PressedHoldPanel();

    public void OnHoldPanelUp() => GameManager.Instance.UnpressedHoldPanel();

    public void SwipePanelMouseDown()
    {
        _swipePanelTouched = true;
        _startSwipePanelPos = Engine.Pointer.Position;
    }

    public void SwipePanelMouseUp() => _swipePanelTouched = false;
}
