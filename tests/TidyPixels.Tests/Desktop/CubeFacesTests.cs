using System.Numerics;
using TidyPixels.Desktop;

namespace TidyPixels.Tests.Desktop;

public sealed class CubeFacesTests
{
    private static readonly Vector3[] Faces =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    [Fact]
    public void Every_face_that_faces_the_eye_is_kept_and_no_more_than_three()
    {
        // Eyes all round the cube, some right on or a hair off a face's plane.
        float[] at = { -40f, -3f, -0.5004f, -0.5f, -0.4996f, -0.2f, 0f, 0.3f, 0.4996f, 0.5f, 0.5004f, 0.51f, 2f, 1e6f };
        foreach (float x in at)
            foreach (float y in at)
                foreach (float z in at)
                {
                    var eye = new Vector3(x, y, z);
                    int set = MeshLibrary.CubeFacesSeenFrom(eye);
                    // Well inside, nothing faces the eye from outside: the whole cube is drawn.
                    if (MathF.Abs(x) < 0.4f && MathF.Abs(y) < 0.4f && MathF.Abs(z) < 0.4f)
                        Assert.Equal(0, set);
                    int kept = 0;
                    foreach (var n in Faces)
                    {
                        bool keptFace = set == 0 || MeshLibrary.InSet(n, set);
                        if (keptFace)
                            kept++;
                        // A face is seen when the eye lies in front of its plane.
                        if (Vector3.Dot(eye - n * 0.5f, n) > 0f)
                            Assert.True(keptFace, $"eye {eye}: the face towards {n} is left out of set {set}");
                    }
                    if (set != 0)
                        Assert.InRange(kept, 1, 3);
                }
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 1)]                 // straight above: the top alone
    [InlineData(3f, 5f, -4f, 3)]                // above, to one side and in front: three faces
    [InlineData(float.NaN, 1f, 1f, 6)]          // an eye that is not a point: the whole cube
    public void Faces_kept_for_an_eye(float x, float y, float z, int faces)
    {
        int set = MeshLibrary.CubeFacesSeenFrom(new Vector3(x, y, z));
        int kept = 0;
        foreach (var n in Faces)
        {
            if (set == 0 || MeshLibrary.InSet(n, set))
                kept++;
        }
        Assert.Equal(faces, kept);
    }
}
