/*
 * Pins down the arithmetic of the engine's value types: rotation order and interpolation,
 * approximate comparison, matrix inversion, colour conversion and rectangle edges. The tests need
 * no engine and share no state. Most results are compared within a tolerance, because they pass
 * through float rounding.
 */
using Engine;

namespace Platform.Tests.Values;

public sealed class ValueTypeTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 330f)]
    [InlineData(350f, 10f, 5f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Vector3 e = Quaternion.Euler(x, y, z).EulerAngles;
        // The rotations are compared before the angles, since different angles can describe the
        // same rotation. The inputs lie from 0 up to 360 and keep x away from 90, where y and z
        // can no longer be told apart.
        Assert.True(Quaternion.Euler(e) == Quaternion.Euler(x, y, z));
        Assert.Equal(x, e.x, 2);
        Assert.Equal(y, e.y, 2);
        Assert.Equal(z, e.z, 2);
    }

    [Fact]
    public void RotationsApplyZThenXThenY()
    {
        // The order shows in the result: with y first, forward would turn to right, and x would
        // then leave it there.
        Vector3 v = Quaternion.Euler(90f, 90f, 0f) * Vector3.Forward;
        // x 90 turns forward to down; y 90 leaves down alone.
        Assert.True((v - Vector3.Down).Magnitude < 1e-5f, v.ToString());
        Vector3 w = Quaternion.Euler(0f, 0f, 90f) * Vector3.Right;
        Assert.True((w - Vector3.Up).Magnitude < 1e-5f, w.ToString());
    }

    [Fact]
    public void SlerpAndLerpMeetHalfwayAndClamp()
    {
        Quaternion a = Quaternion.Identity, b = Quaternion.Euler(0f, 90f, 0f);
        Assert.Equal(45f, Quaternion.Slerp(a, b, 0.5f).EulerAngles.y, 3);
        Assert.Equal(45f, Quaternion.Lerp(a, b, 0.5f).EulerAngles.y, 3);
        // A factor of 2 is clamped to 1, so the result stops at b and does not run on to 180
        // degrees.
        Assert.True(Quaternion.Slerp(a, b, 2f) == b);
        // The dot product of a quaternion with itself is its squared length, so Lerp must return a
        // normalised result.
        Assert.Equal(1f, Quaternion.Dot(Quaternion.Lerp(a, b, 0.3f), Quaternion.Lerp(a, b, 0.3f)), 5);
        Assert.Equal(90f, Quaternion.Angle(a, b), 3);
    }

    /// <summary>
    /// Near 1000000, neighbouring floats are 0.0625 apart, and that gap still counts as equal. Next
    /// to 0 a difference of 1e-6 does not, while 1e-44 does.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000000f, 1000000.06f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-6f, false)]
    public void ApproximatelyIsRelative(float a, float b, bool expected) => Assert.Equal(expected, Mathf.Approximately(a, b));

    [Fact]
    public void MatrixInverseUndoesTrs()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 30f), new Vector3(2f, 3f, 4f));
        Vector3 p = new(5f, -6f, 7f);
        // Scale differs per axis and all three angles are set, so an inverse that undid the parts
        // in the wrong order would miss the point.
        Vector3 back = m.Inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(p));
        Assert.True((back - p).Magnitude < 1e-4f);
        Assert.Equal(new Vector3(1f, 2f, 3f), m.GetPosition());
    }

    [Fact]
    public void ColourConversionsRoundAndClamp()
    {
        Color32 c = new Color(1.5f, 0.5f, -1f, 1f);
        // 1.5 is clamped to 255 and -1 to 0; 0.5 gives 127.5, which rounds to 128.
        Assert.Equal(new Color32(255, 128, 0, 255), c);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), (Color)new Color32(255, 0, 0, 255));
        var r = Rect.MinMaxRect(0f, 0f, 10f, 5f);
        // The minimum edges belong to the rectangle and the maximum edges do not, so adjoining
        // rectangles do not both claim a point on their common edge.
        Assert.True(r.Contains(new Vector2(0f, 0f)));
        Assert.False(r.Contains(new Vector2(10f, 5f)));
        Assert.Equal(new Vector2(5f, 2.5f), r.Center);
    }
}
