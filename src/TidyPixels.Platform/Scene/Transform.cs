using System.Numerics;
using System.Runtime.Intrinsics;

namespace TidyPixels.Platform;

/// <summary>
/// The placement of a scene object: local position, rotation and scale relative to its parent, and the
/// world placement derived from them. The scene is left-handed with y up: +x right, +z forward.
/// </summary>
public sealed class Transform
{
    // The children, in order, as a list woven through the children themselves: moving an object to
    // another parent never allocates, however many children a parent gathers (a pooled follower keeps
    // every cube it has carried). Reading by index walks from the last index read, so a loop over the
    // children in either direction costs one step per child.
    private Transform? _firstChild;
    private Transform? _lastChild;
    private Transform? _nextSibling;
    private Transform? _previousSibling;
    private int _childCount;
    private Transform? _cursor;
    private int _cursorIndex;
    private bool _listed;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The local angles read back: those last set, brought into [0, 360) only when read (a spinning cube
    // sets them every frame and nothing reads them), or worked out from the rotation when it was set
    // some other way. _eulerSet holds the angles last set while the rotation is still made from them,
    // so that setting the same angles again (the tube's model, each frame) changes nothing. The
    // rotation itself is made from them when first needed (_rotationPending): a cube spinning up the
    // tube sets its angles every frame, and headless nothing needs its rotation.
    private Vector3 _localEulerHint;
    private EulerHint _eulerHint = EulerHint.Normalized;
    private Vector3 _eulerSet;
    private bool _eulerSetValid;
    private bool _rotationPending;

    // The world matrix and the world rotation, each worked out when first asked for after a move: a
    // cube carried up the tube needs its matrix every frame, its world rotation hardly ever. A child
    // has either up to date only while its parent has it too, so a walk that marks them out of date
    // can stop at the first object that has both out of date.
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private bool _rotationDirty = true;
    private int _matrixMade;

    // The inverse of _localToWorld, worked out when first asked for after a move: every child set by
    // its world position needs it (the tube's dozens of followers, each frame).
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _inverseDirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _childCount;

    /// <summary>Set by a collider on this object so that it hears when the object moves.</summary>
    internal SphereCollider? Collider { get; set; }

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_childCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{GameObject.Name}' has {_childCount} children");
        Transform node;
        int at;
        if (_cursor is not null && Math.Abs(index - _cursorIndex) <= Math.Min(index, _childCount - 1 - index))
        {
            node = _cursor;
            at = _cursorIndex;
        }
        else if (index <= _childCount - 1 - index)
        {
            node = _firstChild!;
            at = 0;
        }
        else
        {
            node = _lastChild!;
            at = _childCount - 1;
        }
        while (at < index)
        {
            node = node._nextSibling!;
            at++;
        }
        while (at > index)
        {
            node = node._previousSibling!;
            at--;
        }
        _cursor = node;
        _cursorIndex = index;
        return node;
    }

    private void AddChild(Transform child)
    {
        child._previousSibling = _lastChild;
        child._nextSibling = null;
        if (_lastChild is null)
            _firstChild = child;
        else
            _lastChild._nextSibling = child;
        _lastChild = child;
        child._listed = true;
        _childCount++;
    }

    private void RemoveChild(Transform child)
    {
        if (!child._listed)
            return;
        child._listed = false;
        if (child._previousSibling is null)
            _firstChild = child._nextSibling;
        else
            child._previousSibling._nextSibling = child._nextSibling;
        if (child._nextSibling is null)
            _lastChild = child._previousSibling;
        else
            child._nextSibling._previousSibling = child._previousSibling;
        child._nextSibling = null;
        child._previousSibling = null;
        _childCount--;
        _cursor = null;
    }

    // A value set again bit for bit leaves the placement as it was: nothing below it needs to know.
    // (Equality of floats would take -0 for 0, and the two can give different results further on.)
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(value, _localPosition))
                return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            MakeRotation();
            return _localRotation;
        }
        set
        {
            MakeRotation();
            // The angles read back come from the rotation now, even when it is the same one.
            _eulerHint = EulerHint.None;
            _eulerSetValid = false;
            if (SameBits(value, _localRotation))
                return;
            _localRotation = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees; read back each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            if (_eulerHint == EulerHint.None)
                _localEulerHint = Platform.EulerAngles.FromQuaternion(LocalRotation);
            else if (_eulerHint == EulerHint.AsSet)
                _localEulerHint = Platform.EulerAngles.Normalize(_localEulerHint);
            _eulerHint = EulerHint.Normalized;
            return _localEulerHint;
        }
        set
        {
            if (_eulerSetValid && SameBits(value, _eulerSet))
                return;
            _rotationPending = true;
            _localEulerHint = value;
            _eulerHint = EulerHint.AsSet;
            _eulerSet = value;
            _eulerSetValid = true;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale))
                return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Makes the local rotation from the angles last set, if it is still to be made from them.</summary>
    private void MakeRotation()
    {
        if (!_rotationPending)
            return;
        _localRotation = Platform.EulerAngles.ToQuaternion(_eulerSet);
        _rotationPending = false;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        Vector128.EqualsAll(a.AsVector128().AsUInt32(), b.AsVector128().AsUInt32());

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Vector128.EqualsAll(a.AsVector128().AsUInt32(), b.AsVector128().AsUInt32());

    /// <summary>What <see cref="_localEulerHint"/> holds.</summary>
    private enum EulerHint : byte
    {
        /// <summary>Nothing: the angles are to be worked out from the rotation.</summary>
        None,

        /// <summary>The angles as last set, not yet brought into [0, 360).</summary>
        AsSet,

        /// <summary>The angles as read back.</summary>
        Normalized,
    }

    /// <summary>Local-to-world matrix (row-vector convention, as System.Numerics uses).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_dirty && Parent is not null && TryPositionAlone(out var position))
                return position;
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_rotationDirty)
            {
                MakeRotation();
                _worldRotation = Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationDirty = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>World Euler angles in degrees; read back each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Parent is null ? LocalEulerAngles : Platform.EulerAngles.FromQuaternion(Rotation);
        set
        {
            if (Parent is null)
                LocalEulerAngles = value;
            else
                Rotation = Platform.EulerAngles.ToQuaternion(value);
        }
    }

    /// <summary>The unit vector along which the object looks (its local +z in the world).</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));

    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));

    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    /// <summary>The world scale, ignoring the skew that rotated, non-uniform parents can give.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>World-to-local matrix: the inverse of <see cref="LocalToWorld"/>.</summary>
    private Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (or to the scene root). With
    /// <paramref name="worldPositionStays"/> the object keeps its world placement; otherwise it keeps
    /// its local values and so moves with the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'");
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.AddChild(this);

        if (worldPositionStays)
        {
            _rotationPending = false;
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                _localPosition = Vector3.Transform(worldPos, inv);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
            _eulerHint = EulerHint.None;
            _eulerSetValid = false;
        }
        MarkDirty(force: true);
        GameObject.OnParentChanged();
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    private void MarkDirty(bool force = false)
    {
        if (_dirty && _rotationDirty && !force)
            return;
        if (!_dirty || force)
            Collider?.OnMoved();
        _dirty = true;
        _rotationDirty = true;
        for (var child = _firstChild; child is not null; child = child._nextSibling)
            child.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        MakeRotation();
        var local = LocalMatrix(_localScale, _localRotation, _localPosition);
        _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
        _matrixMade++;
        _dirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// Scale, then rotation, then translation, as one matrix: the rotation's rows scaled and the
    /// position below them. The same to the bit as multiplying the three matrices out (a test holds
    /// it), with two matrix products fewer: adding 0 gives the +0 that the products with the zero
    /// entries leave where a row has -0. A value that is not finite goes the long way, which spreads it as
    /// the products do.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        if (!float.IsFinite(scale.X + scale.Y + scale.Z + position.X + position.Y + position.Z + rotation.X + rotation.Y + rotation.Z + rotation.W))
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.X = m.X * scale.X + Vector4.Zero;
        m.Y = m.Y * scale.Y + Vector4.Zero;
        m.Z = m.Z * scale.Z + Vector4.Zero;
        m.W = new Vector4(position, 1f) + Vector4.Zero;
        return m;
    }

    /// <summary>
    /// Whether the world matrix is still the one made when <see cref="MatrixStamp"/> gave
    /// <paramref name="stamp"/>: true means unchanged to the bit; false means it may have changed.
    /// </summary>
    internal bool IsMatrixUnchangedSince(int stamp) => !_dirty && _matrixMade == stamp;

    /// <summary>A mark of the world matrix as it is now (brought up to date), for <see cref="IsMatrixUnchangedSince"/>.</summary>
    internal int MatrixStamp
    {
        get
        {
            Refresh();
            return _matrixMade;
        }
    }

    /// <summary>
    /// The square of a size that keeps the local matrix on the plain path of <see cref="LocalMatrix"/>
    /// and products of such matrices far from overflowing.
    /// </summary>
    private const float Modest2 = 1e30f;

    /// <summary>
    /// The world position without the whole world matrix, the same to the bit as <see cref="Refresh"/>
    /// would give, for an object that is out of date under a parent; false where it cannot tell.
    /// The bottom row of a product is the bottom row of the left matrix times the right one, and the
    /// local matrix's bottom row is the position alone, so the position needs the parent's matrix but
    /// not this object's rotation. An object at its parent's origin (a cube carried by its spinner)
    /// needs not even that: its bottom row is (0, 0, 0, 1) times the parent's matrix, whose other rows
    /// give zeros of one sign or the other while they are finite, and a zero added to a part that is
    /// not zero leaves it as it is. A part that is zero goes the long way.
    /// </summary>
    private bool TryPositionAlone(out Vector3 position) => TryPositionAlone(out position, out _);

    /// <summary>
    /// <see cref="TryPositionAlone(out Vector3)"/>, with at least the square of the largest entry of the
    /// world matrix (infinity or NaN where that is not known to be finite), so that a chain of objects out of date is gone up once.
    /// </summary>
    private bool TryPositionAlone(out Vector3 position, out float bound2)
    {
        position = default;
        bound2 = float.NaN;
        float local = LocalBound2();
        if (!(local <= Modest2))
            return false;
        var parent = Parent!;
        if (IsOrigin(_localPosition))
        {
            Vector3 at;
            float parentBound;
            if (!parent._dirty || parent.Parent is null || !parent.TryPositionAlone(out at, out parentBound))
            {
                parent.Refresh();
                at = parent._localToWorld.Translation;
                parentBound = MatrixBound2(parent._localToWorld);
            }
            if (at.X != 0f && at.Y != 0f && at.Z != 0f && parentBound <= Modest2)
            {
                position = at;
                bound2 = 16f * local * parentBound;
                return true;
            }
        }
        var m = parent.LocalToWorld;
        var bottom = Vector4.Transform(new Vector4(_localPosition, 1f) + Vector4.Zero, m);
        position = new Vector3(bottom.X, bottom.Y, bottom.Z);
        bound2 = 16f * local * MatrixBound2(m);
        return true;
    }

    private static bool IsOrigin(Vector3 v) => v.X == 0f && v.Y == 0f && v.Z == 0f;

    private static float MatrixBound2(in Matrix4x4 m) =>
        Vector4.Dot(m.X, m.X) + Vector4.Dot(m.Y, m.Y) + Vector4.Dot(m.Z, m.Z) + Vector4.Dot(m.W, m.W);

    /// <summary>
    /// At least the square of the largest entry of the local matrix, with room for rounding; infinity or
    /// NaN where its position, scale or rotation is not finite, and more than <see cref="Modest2"/> where
    /// one of them is not that small.
    /// </summary>
    private float LocalBound2()
    {
        float scale = Vector3.Dot(_localScale, _localScale);
        float position = Vector3.Dot(_localPosition, _localPosition);
        // A rotation made from angles has parts of sines and cosines, each at most 2; one set directly may be anything.
        float rotation = !_rotationPending ? _localRotation.LengthSquared()
            : float.IsFinite(_eulerSet.X + _eulerSet.Y + _eulerSet.Z) ? 16f : float.NaN;
        if (!(scale <= Modest2 && position <= Modest2 && rotation <= Modest2))
            return float.NaN;
        // A rotation matrix's entries are at most 1 + 4 |q|² each; the bottom row holds the position and 1.
        float turn = 1f + 4f * rotation;
        return 1.1f * (scale * turn * turn + position + 1f);
    }

    internal void RemoveChildOnDestroy(Transform child)
    {
        if (child.Parent == this)
            RemoveChild(child);
    }
}
