/*
 * Checks BezierMath, which flies an element along a curve and calls back on arrival. The Play
 * overload with two points follows a quadratic curve in local position, and the one with three
 * points a cubic curve in world position. FlyType sets the control point as an offset from the
 * start. A step is 0.1 s, so a flight of 1 s takes ten steps, and tests go a step or more beyond
 * that before they expect the exact end point.
 */
using Engine;
using Platform.Headless;
using Tarn;

namespace StartInit.Tests.UI.FlyTo;

public sealed class BezierMathTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.1 };

    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 0.05f)
    {
        Assert.True((expected - actual).Magnitude < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The expected easing: slow at both ends and fast in the middle. A tenth of the time gives 4 *
    /// 0.001 = 0.004 of the way, and half the time gives exactly 0.5.
    /// </summary>
    private static float InOutCubic(float t) => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;

    /// <summary>
    /// The closed form of a cubic Bezier curve. Its four weights add up to 1, so t = 0 gives a and
    /// t = 1 gives d.
    /// </summary>
    private static Vector3 Cubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float s = 1 - t;
        return a * (s * s * s) + b * (3 * s * s * t) + c * (3 * s * t * t) + d * (t * t * t);
    }

    [Fact]
    public void AQuadraticFlightPassesItsControlPointAndArrivesOnce()
    {
        var rect = new SceneObject("r").AddComponent<RectTransform>();
        int arrived = 0;
        var bm = new BezierMath();
        bm.Play(rect, 1, Vector3.Zero, new Vector3(100, 0, 0), FlyType.Up, () => arrived++);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), rect.LocalScale);
        Assert.Equal(Vector3.Zero, rect.LocalPosition);
        _engine.Step(5);
        // Halfway, the weights are 0.25, 0.5 and 0.25. A control point at (0, 200) gives x = 0.25
        // * 100 = 25 and y = 0.5 * 200 = 100, so the curve is drawn towards that point without
        // touching it.
        Near(new Vector3(25, 100, 0), rect.LocalPosition);
        _engine.Step(6);
        Assert.Equal(new Vector3(100, 0, 0), rect.LocalPosition);
        Assert.Equal(1, arrived);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), rect.LocalScale);
        _engine.Step(5);
        Assert.Equal(1, arrived);
    }

    [Theory]
    [InlineData(FlyType.None, 0f, 0f)]
    [InlineData(FlyType.Down, 0f, -200f)]
    [InlineData(FlyType.Left, -250f, 0f)]
    [InlineData(FlyType.UpRight, 250f, 200f)]
    [InlineData(FlyType.DownLeft, -250f, -200f)]
    public void ACubicFlightFollowsTheClosedFormCurve(FlyType ft, float ox, float oy)
    {
        var go = new SceneObject("c");
        var p0 = new Vector3(10, 20, 0);
        var p1 = new Vector3(300, 400, 0);
        var p2 = new Vector3(600, -100, 0);
        // The bend is measured from p0 but used as the third point of the curve, after p1. For
        // UpRight it is (10 + 250, 20 + 200) = (260, 220).
        var control = new Vector3(p0.x + ox, p0.y + oy, 0);
        var bm = new BezierMath();
        bm.Play(go.Transform, 1, p0, p1, p2, ft, null);
        Assert.Equal(control, bm.other);
        for (int step = 1; step <= 9; step++)
        {
            _engine.Step();
            float t = InOutCubic(step * 0.1f);
            Near(Cubic(p0, p1, control, p2, t), go.Transform.Position, 0.1f);
        }
        _engine.Step(2);
        Assert.Equal(p2, go.Transform.Position);
    }

    /// <summary>
    /// The bend is random, so 50 flights are checked against a range: an offset of -400 to 399
    /// added to the start. GetRandomPos adds the same kind of offset to its argument, so 10 gives
    /// -390 to 409.
    /// </summary>
    [Fact]
    public void ARandomBendStaysInItsRange()
    {
        var bm = new BezierMath();
        for (int i = 0; i < 50; i++)
        {
            bm.Play(new SceneObject("x").AddComponent<RectTransform>(), 1, new Vector3(5, 5, 0), Vector3.One, FlyType.Random, null);
            Assert.InRange(bm.other.x, 5 - 400, 5 + 399);
            Assert.InRange(bm.other.y, 5 - 400, 5 + 399);
            Assert.InRange(bm.GetRandomPos(10), -390, 409);
        }
    }

    [Fact]
    public void ANewFlightOrAReleaseDropsTheOldCallback()
    {
        var rect = new SceneObject("r").AddComponent<RectTransform>();
        var seen = new List<string>();
        var bm = new BezierMath();
        bm.Play(rect, 1, Vector3.Zero, new Vector3(100, 0, 0), FlyType.None, () => seen.Add("first"));
        _engine.Step(3);
        // The first flight had 0.7 s left, and the ten steps below cover a full second. Its
        // callback would show up in the list if the new flight had not dropped it.
        bm.Play(rect, 0.5f, Vector3.Zero, new Vector3(0, 100, 0), FlyType.None, () => seen.Add("second"));
        _engine.Step(10);
        Assert.Equal(new[] { "second" }, seen);

        bm.Play(rect, 1, Vector3.Zero, new Vector3(100, 0, 0), FlyType.None, () => seen.Add("third"));
        _engine.Step(3);
        // Release stops the element where it is. It neither jumps to the end point nor runs the
        // callback.
        bm.Release();
        Vector3 at = rect.LocalPosition;
        _engine.Step(10);
        Assert.Equal(at, rect.LocalPosition);
        Assert.Equal(new[] { "second" }, seen);
    }

    [Fact]
    public void ACubicFlightUnderAMovedParentStartsWhereItIsAskedWithoutAJump()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(500, 300, 0);
        var go = new SceneObject("c", parent.Transform);
        var bm = new BezierMath();
        // The start is a world position. Taken as local under this parent, it would put the
        // element at (510, 310).
        var p0 = new Vector3(10, 10, 0);
        bm.Play(go.Transform, 1, p0, new Vector3(50, 50, 0), new Vector3(100, 0, 0), FlyType.None, null);
        Assert.Equal(p0, go.Transform.Position);
        _engine.Step();
        // After one step the easing has covered 0.004 of the way, so the element has barely moved.
        // A mix-up of local and world space would show as a jump of hundreds.
        Assert.True((go.Transform.Position - p0).Magnitude < 5f);
    }

    [Fact]
    public void AQuadraticFlightAfterACubicOneMovesItsOwnElement()
    {
        var cubic = new SceneObject("c");
        var rect = new SceneObject("r").AddComponent<RectTransform>();
        var bm = new BezierMath();
        bm.Play(cubic.Transform, 0.2f, Vector3.Zero, Vector3.One, new Vector3(9, 9, 0), FlyType.None, null);
        _engine.Step(5);
        // The same BezierMath has just moved another element. The new flight must let go of it:
        // the rectangle travels, and the first element stays at its own end point.
        bm.Play(rect, 0.2f, Vector3.Zero, new Vector3(0, 70, 0), FlyType.None, null);
        _engine.Step(5);
        Assert.Equal(new Vector3(0, 70, 0), rect.LocalPosition);
        Assert.Equal(new Vector3(9, 9, 0), cubic.Transform.Position);
    }
}
