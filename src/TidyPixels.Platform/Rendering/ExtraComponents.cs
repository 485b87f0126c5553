namespace TidyPixels.Platform;

/// <summary>Text standing in the scene (not on the interface canvas), in a colour.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in the object's local units.</summary>
    public float CharacterSize { get; set; } = 1f;
}

/// <summary>
/// A mesh renderer whose shape can be bent by blend shapes: each weight (0..100, by index) pulls the
/// shape towards one of its stored deformations.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    private float[] _weights = Array.Empty<float>();

    public MeshShape Shape { get; set; } = MeshShape.Cube;

    public Material Material { get; set; } = null!;

    /// <summary>How many blend shapes the mesh has; changing it keeps the weights that remain.</summary>
    public int BlendShapeCount
    {
        get => _weights.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref _weights, value);
        }
    }

    public float GetBlendShapeWeight(int index) => _weights[CheckIndex(index)];

    public void SetBlendShapeWeight(int index, float weight) => _weights[CheckIndex(index)] = weight;

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)_weights.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the mesh on '{GameObject.Name}' has {_weights.Length} blend shapes");
        return index;
    }
}
