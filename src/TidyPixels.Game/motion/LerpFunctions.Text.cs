using System.Globalization;
using TidyPixels.Platform;

namespace TidyPixels.Game;

// Numbers are written culture-invariant: "." for decimals and "-" for the minus sign on every machine,
// and a half is rounded away from zero ("F0" of 2.5 is "3").
public static partial class LerpFunctions
{
    private static readonly string[] Suffixes = { "K", "M", "B", "T", "Q" };

    /// <summary>
    /// A number as short text: up to 1000 in full without decimals ("1000", "-5000"); above it, one decimal
    /// and a suffix for thousands, millions, billions, trillions and quadrillions ("1.5K", "123.5M"); from
    /// 10^18 up the mantissa alone. The mantissa can round up to "1000.0" without moving to the next suffix.
    /// </summary>
    public static string NumberToExponent(float i)
    {
        if (!float.IsFinite(i))
            return i.ToString(CultureInfo.InvariantCulture);
        if (!(i > 1000f))
            return i.ToString("F0", CultureInfo.InvariantCulture);
        float a = MathF.Floor(MathF.Log10(MathF.Abs(i)));
        float m = i / MathF.Pow(10f, a - a % 3f);
        int k = (int)((a - 3f) / 3f);
        string mantissa = m.ToString("F1", CultureInfo.InvariantCulture);
        return k >= 0 && k < Suffixes.Length ? string.Concat(mantissa, Suffixes[k]) : mantissa;
    }

    /// <summary>
    /// Counts the text of <paramref name="s"/> down from <paramref name="time"/> seconds as "mm:ss" (whole
    /// hours are not shown), one frame time a step, and ends when the time is up. The text is rebuilt only
    /// when the shown second changes.
    /// </summary>
    public static Routine TimeToText(UIText s, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return new Countdown(s, time);
    }

    /// <summary>
    /// Counts the UI text on <paramref name="t"/> from <paramref name="from"/> to <paramref name="to"/>, written
    /// with <see cref="NumberToExponent"/>: each frame covers 1/<paramref name="del"/> of the remaining gap plus
    /// one unit and the last lands exactly on <paramref name="to"/>. A <paramref name="del"/> of zero or less,
    /// or a number too large for a step to change it, jumps straight to <paramref name="to"/>.
    /// </summary>
    public static Routine ChangeNumberSmooth(GameObject t, float from, float to, int del)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new Counter(t, from, to, del);
    }

    private sealed class Countdown : LerpRoutine
    {
        private readonly UIText _text;
        private float _time;
        private long _shownSeconds = -1;
        private string? _shown;

        public Countdown(UIText text, float time)
        {
            _text = text;
            _time = time;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_text.GameObject.IsDestroyed || !(_time > 0f))
                return RoutineStep.End;
            long seconds = (long)Math.Round(_time * 1000.0, MidpointRounding.AwayFromZero) / 1000;
            if (seconds != _shownSeconds || !ReferenceEquals(_text.Text, _shown))
            {
                _shownSeconds = seconds;
                _shown = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60 % 60:00}:{seconds % 60:00}");
                _text.Text = _shown;
            }
            _time -= dt;
            return RoutineStep.NextFrame;
        }
    }

    private sealed class Counter : LerpRoutine
    {
        private readonly GameObject _owner;
        private readonly float _to;
        private readonly int _del;
        private float _from;
        private UIText? _text;

        public Counter(GameObject owner, float from, float to, int del)
        {
            _owner = owner;
            _from = from;
            _to = to;
            _del = del;
        }

        protected override void SetUp() => _text = _owner.GetComponent<UIText>();

        protected override RoutineStep Run(float dt)
        {
            if (_owner.IsDestroyed || _text is null || _from == _to)
                return RoutineStep.End;
            if (!float.IsFinite(_from) || !float.IsFinite(_to))
            {
                _text.Text = NumberToExponent(_to);
                return RoutineStep.End;
            }
            float before = _from;
            if (_del <= 0)
            {
                _from = _to;
            }
            else
            {
                float d = MathF.Abs(_to - _from);
                if (_from > _to)
                {
                    _from -= d / _del;
                    _from -= 1f;
                }
                else
                {
                    _from += d / _del;
                    _from += 1f;
                }
                if (MathF.Abs(_to - _from) < 2f || _from == before)
                    _from = _to;
            }
            _text.Text = NumberToExponent(_from);
            return RoutineStep.NextFrame;
        }
    }
}
