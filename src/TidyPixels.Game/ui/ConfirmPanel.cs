using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// A question put to the player before something that can't be taken back (a level in progress left for
/// a dropped picture, one of the player's pictures deleted): a line, a smaller line under it, and two
/// answers. While it shows, the game's time stands still and nothing under it reacts; the focus starts
/// on the answer that keeps things as they are, and Esc or back gives that answer. Optional: a scene
/// without it asks nothing.
/// </summary>
public sealed class ConfirmPanel : OptionalManager<ConfirmPanel>
{
    /// <summary>What the scene gives the question: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        /// <summary>The backdrop and card: hidden while nothing is asked.</summary>
        public required GameObject Panel { get; init; }

        /// <summary>The card's own object, drawn smaller to fit a low window.</summary>
        public required Transform Content { get; init; }

        public required UIText Question { get; init; }

        public required UIText Detail { get; init; }

        public required UIButton Yes { get; init; }

        public required UIText YesLabel { get; init; }

        public required UIButton No { get; init; }

        public required UIText NoLabel { get; init; }

        /// <summary>The keys' focus over the two answers.</summary>
        public required FocusGroup Focus { get; init; }
    }

    private const float QuestionFont = 60f;
    private const float DetailFont = 40f;

    private Parts _parts = null!;
    private Action? _onYes;
    private Action? _onNo;
    private bool _timeWasStopped;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts)
    {
        _parts = parts;
        // The keeping answer first: it is where the focus starts.
        parts.Focus.SetItems(parts.No, parts.Yes);
        parts.Focus.Margin = new Vector2(24f, 24f);
    }

    /// <summary>Whether a question is on screen.</summary>
    public bool IsOpen => _parts.Panel.ActiveSelf;

    /// <summary>The question on screen and the line under it, or null.</summary>
    public string? Shown => IsOpen ? _parts.Question.Text + " " + _parts.Detail.Text : null;

    /// <summary>The answer that goes ahead.</summary>
    public UIButton YesButton => _parts.Yes;

    /// <summary>The answer that keeps things as they are.</summary>
    public UIButton NoButton => _parts.No;

    /// <summary>The keys' focus over the two answers: left and right move it, confirm presses it.</summary>
    public FocusGroup Focus => _parts.Focus;

    protected override bool RunsWhileStopped => true;

    protected override void OnFrame()
    {
        if (IsOpen)
            ScreenLayout.FitPage(_parts.Content, Engine.Pointer.ScreenSize);
    }

    /// <summary>
    /// Asks <paramref name="question"/> (with <paramref name="detail"/> under it), answered by
    /// <paramref name="yes"/> (runs <paramref name="onYes"/>) or <paramref name="no"/> (runs
    /// <paramref name="onNo"/>, if any). A question asked while another shows takes its place; the earlier one is answered no.
    /// </summary>
    public void Ask(string question, string detail, string yes, string no, Action onYes, Action? onNo = null)
    {
        if (IsOpen)
            Answer(yes: false);
        Fill(_parts.Question, question, QuestionFont);
        Fill(_parts.Detail, detail, DetailFont);
        _parts.YesLabel.Text = yes;
        _parts.NoLabel.Text = no;
        (_onYes, _onNo) = (onYes, onNo);
        _timeWasStopped = Engine.IsTimeStopped;
        Engine.StopTime(true);
        _parts.Panel.SetActive(true);
        ScreenLayout.FitPage(_parts.Content, Engine.Pointer.ScreenSize);
        _parts.Focus.Reset(0);
        Engine.Log.Write("Asked: " + question);
    }

    // A long name is drawn smaller, so the line stays on the card (glyphs average a little over half their height).
    private static void Fill(UIText text, string line, float largest)
    {
        text.Text = line;
        text.FontSize = MathF.Min(largest, text.Size.X / (0.56f * Math.Max(1, line.Length)));
    }

    public void YesClick() => Answer(yes: true);

    /// <summary>The keeping answer, and Esc or back.</summary>
    public void NoClick() => Answer(yes: false);

    private void Answer(bool yes)
    {
        if (!IsOpen)
            return;
        var then = yes ? _onYes : _onNo;
        (_onYes, _onNo) = (null, null);
        _parts.Panel.SetActive(false);
        // Time runs again only if the question stopped it (not over the pause panel).
        Engine.StopTime(_timeWasStopped);
        Engine.Log.Write(yes ? "Answered yes" : "Answered no");
        then?.Invoke();
    }
}
