using TidyPixels.Platform;

namespace TidyPixels.Game;

// The alpha fades move only the alpha, linearly from the alpha at the start; red, green and blue are read
// back on every step and written as they are, so a recolouring made meanwhile by someone else stays.
public static partial class LerpFunctions
{
    /// <summary>Fades the image's alpha to 0 over <paramref name="time"/> seconds; ends once it is 0.</summary>
    public static Routine alphaToZero(UIImage s, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, 0f, AlphaTest.Above, time, waits: false, delay: 0f);
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds, then fades the image's alpha to 0 over <paramref name="time"/>
    /// seconds. An image already fully transparent after the wait is left alone. Used for the praise smileys.
    /// </summary>
    public static Routine ImageAlphaToZero(UIImage s, float time, float delay)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, 0f, AlphaTest.Above, time, waits: true, delay: delay);
    }

    /// <summary>Raises the image's alpha to 1 over <paramref name="time"/> seconds.</summary>
    public static Routine alphaToOne(UIImage s, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, 1f, AlphaTest.Below, time, waits: false, delay: 0f);
    }

    /// <summary>
    /// Fades the image's alpha to <paramref name="to"/> over <paramref name="time"/> seconds, until it is
    /// within 0.01 of it. The fade starts from the alpha the image has when the routine starts;
    /// <paramref name="from"/> is accepted for callers and not used.
    /// </summary>
    public static Routine fromAlphaToAlpha(UIImage s, float from, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, to, AlphaTest.NotNear, time, waits: false, delay: 0f);
    }

    /// <summary>Fades the raw image's alpha down to <paramref name="limit"/> over <paramref name="time"/> seconds.</summary>
    public static Routine alphaToZeroRaw(UIRawImage s, float time, float limit)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, limit, AlphaTest.Above, time, waits: false, delay: 0f);
    }

    /// <summary>Raises the raw image's alpha to 1 over <paramref name="time"/> seconds.</summary>
    public static Routine alphaToOneRaw(UIRawImage s, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, 1f, AlphaTest.Below, time, waits: false, delay: 0f);
    }

    /// <summary>Fades the sprite's alpha to 0 over <paramref name="time"/> seconds.</summary>
    public static Routine alphaToZeroSprite(SpriteRenderer s, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, 0f, AlphaTest.Above, time, waits: false, delay: 0f);
    }

    /// <summary>Raises the sprite's alpha to 1 over <paramref name="time"/> seconds.</summary>
    public static Routine alphaToOneSprite(SpriteRenderer s, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, 1f, AlphaTest.Below, time, waits: false, delay: 0f);
    }

    /// <summary>
    /// Raises the sprite's alpha to <paramref name="dest"/> over <paramref name="time"/> seconds; only
    /// raises it: a sprite already at or above <paramref name="dest"/> is left alone.
    /// </summary>
    public static Routine alphaToFloatSprite(SpriteRenderer s, float dest, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, dest, AlphaTest.Below, time, waits: false, delay: 0f);
    }

    /// <summary>Fades the text's alpha to 0 over <paramref name="time"/> seconds.</summary>
    public static Routine alphaToZeroText(UIText s, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, 0f, AlphaTest.Above, time, waits: false, delay: 0f);
    }

    /// <summary>Fades the 3D text's alpha to 0 over <paramref name="time"/> seconds.</summary>
    public static Routine AlphaToZeroTextMesh(TextMesh s, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, 0f, AlphaTest.Above, time, waits: false, delay: 0f);
    }

    /// <summary>Raises the text's alpha to 1 over <paramref name="time"/> seconds.</summary>
    public static Routine alphaToOneText(UIText s, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return AlphaFade.Make(s, 1f, AlphaTest.Below, time, waits: false, delay: 0f);
    }

    /// <summary>Changes all four components of the image's colour linearly from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public static Routine ColorToColor(UIImage s, Color from, Color to, float time)
    {
        ArgumentNullException.ThrowIfNull(s);
        return new ColorChange(s.GameObject, s, from, to, time);
    }

    /// <summary>
    /// Changes the colour of the material drawn by the skinned mesh renderer on <paramref name="obj"/>
    /// linearly to <paramref name="to"/> over <paramref name="time"/> seconds, and its emission colour with
    /// it. The material is shared: every renderer that draws with it changes too.
    /// </summary>
    public static Routine ChangeMaterialColor(GameObject obj, Color to, float time)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new ColorChange(obj, obj.GetComponent<SkinnedMeshRenderer>(), null, to, time);
    }

    /// <summary>As <see cref="ChangeMaterialColor"/>, on the mesh renderer of <paramref name="obj"/>.</summary>
    public static Routine ChangeMaterialMeshColor(GameObject obj, Color to, float time)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new ColorChange(obj, obj.GetComponent<MeshRenderer>(), null, to, time);
    }

    private enum AlphaTest : byte
    {
        /// <summary>Continues while the alpha is above the target.</summary>
        Above,

        /// <summary>Continues while the alpha is below the target.</summary>
        Below,

        /// <summary>Continues while the alpha is more than 0.01 from the target.</summary>
        NotNear,
    }

    private static Color ColorOf(Component c) => c switch
    {
        UIImage i => i.Color,
        UIRawImage r => r.Color,
        SpriteRenderer s => s.Color,
        UIText t => t.Color,
        TextMesh m => m.Color,
        _ => throw new InvalidOperationException($"'{c.GameObject.Name}': {c.GetType().Name} has no colour"),
    };

    private static void SetColor(Component c, Color color)
    {
        switch (c)
        {
            case UIImage i:
                i.Color = color;
                break;
            case UIRawImage r:
                r.Color = color;
                break;
            case SpriteRenderer s:
                s.Color = color;
                break;
            case UIText t:
                t.Color = color;
                break;
            case TextMesh m:
                m.Color = color;
                break;
        }
    }

    /// <summary>An alpha fade of any coloured component; reused from a pool.</summary>
    private sealed class AlphaFade : PooledRoutine<AlphaFade>
    {
        private Component _target = null!;
        private float _to;
        private AlphaTest _test;
        private float _time;
        private float _startAlpha;
        private float _ratio;
        private float _multiplier;

        internal static AlphaFade Make(Component target, float to, AlphaTest test, float time, bool waits, float delay)
        {
            var r = Take();
            r._target = target;
            r._to = to;
            r._test = test;
            r._time = time;
            r.Prepare(waits, delay);
            return r;
        }

        protected override void SetUp()
        {
            _ratio = 0f;
            _multiplier = Rate(_time);
            _startAlpha = ColorOf(_target).A;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_target.GameObject.IsDestroyed)
                return RoutineStep.End;
            var color = ColorOf(_target);
            bool goOn = _test switch
            {
                AlphaTest.Above => color.A > _to,
                AlphaTest.Below => color.A < _to,
                _ => MathF.Abs(color.A - _to) > 0.01f,
            };
            if (!goOn)
                return RoutineStep.End;
            _ratio += Share(dt, _multiplier);
            SetColor(_target, color.WithAlpha(Lerp(_startAlpha, _to, Clamp01(_ratio))));
            return RoutineStep.NextFrame;
        }

        protected override void Release() => _target = null!;
    }

    /// <summary>A linear change of all four components of an image's colour or of a renderer's material.</summary>
    private sealed class ColorChange : LerpRoutine
    {
        private readonly GameObject _owner;
        private readonly Component? _target;
        private readonly Color? _from;
        private readonly Color _to;
        private readonly float _time;
        private Color _start;
        private float _ratio;
        private float _multiplier;

        public ColorChange(GameObject owner, Component? target, Color? from, Color to, float time)
        {
            _owner = owner;
            _target = target;
            _from = from;
            _to = to;
            _time = time;
        }

        protected override void SetUp()
        {
            _ratio = 0f;
            _multiplier = Rate(_time);
            _start = _from ?? MaterialOf(_target)?.Color ?? default;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_owner.IsDestroyed || _target is null || !(_ratio <= 1f))
                return RoutineStep.End;
            Material? material = null;
            if (_target is not UIImage)
            {
                material = MaterialOf(_target);
                if (material is null)
                    return RoutineStep.End;
            }
            _ratio += Share(dt, _multiplier);
            var color = Lerp(_start, _to, Clamp01(_ratio));
            if (material is null)
            {
                ((UIImage)_target).Color = color;
            }
            else
            {
                material.Color = color;
                material.EmissionColor = color;
            }
            return RoutineStep.NextFrame;
        }

        private static Material? MaterialOf(Component? c) => c switch
        {
            SkinnedMeshRenderer s => s.Material,
            MeshRenderer m => m.Material,
            _ => null,
        };
    }
}
