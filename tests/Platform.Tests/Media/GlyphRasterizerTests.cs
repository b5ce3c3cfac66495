using Engine.Media;

namespace Platform.Tests.Media;

public class GlyphRasterizerTests
{
    private static byte[] Fill(int w, int h, params (float x, float y)[] polygon)
    {
        var r = new GlyphRasterizer(w, h);
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            r.Line(a.x, a.y, b.x, b.y);
        }
        return r.Resolve();
    }

    [Fact]
    public void PixelAlignedSquareIsExactlyCovered()
    {
        byte[] c = Fill(4, 4, (1, 1), (3, 1), (3, 3), (1, 3));

        byte[] expected =
        [
            0, 0, 0, 0,
            0, 255, 255, 0,
            0, 255, 255, 0,
            0, 0, 0, 0,
        ];
        Assert.Equal(expected, c);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0, 64)]   // corner: a quarter covered
    [InlineData(0.5f, 0.5f, 1, 128)]  // top edge: half covered
    [InlineData(0.5f, 0.5f, 5, 255)]  // inside
    [InlineData(0.25f, 0f, 0, 191)]   // left edge: three quarters covered
    [InlineData(0.25f, 0f, 2, 64)]    // right edge: a quarter covered
    public void OffsetSquareGivesFractionalEdges(float ox, float oy, int pixel, int coverage)
    {
        byte[] c = Fill(4, 4, (ox, oy), (ox + 2, oy), (ox + 2, oy + 2), (ox, oy + 2));

        Assert.InRange(c.Sum(v => (int)v), 255 * 4 - 8, 255 * 4 + 8); // area stays 4 pixels
        Assert.InRange(c[pixel], coverage - 1, coverage + 1);
    }

    [Fact]
    public void WindingDirectionDoesNotMatterAndOverlapsDoNotDoubleUp()
    {
        byte[] clockwise = Fill(4, 4, (0, 0), (4, 0), (4, 4), (0, 4));
        byte[] counter = Fill(4, 4, (0, 0), (0, 4), (4, 4), (4, 0));
        Assert.Equal(clockwise, counter);

        var r = new GlyphRasterizer(4, 4);
        foreach (var _ in new[] { 0, 1 })
        {
            r.Line(0, 0, 4, 0);
            r.Line(4, 0, 4, 4);
            r.Line(4, 4, 0, 4);
            r.Line(0, 4, 0, 0);
        }
        Assert.All(r.Resolve(), v => Assert.Equal(255, v));
    }

    [Fact]
    public void DiagonalTriangleHasHalfTheArea()
    {
        byte[] c = Fill(8, 8, (0, 0), (8, 8), (0, 8));

        Assert.InRange(c.Sum(v => (int)v), 32 * 255 - 32, 32 * 255 + 32);
        Assert.InRange(c[3 * 8 + 3], 127, 128); // pixels on the diagonal are cut in half
    }

    [Fact]
    public void QuadraticCurveFlattensCloseToTheTrueArea()
    {
        var r = new GlyphRasterizer(8, 8);
        r.Quadratic(0, 8, 4, 0, 8, 8);
        r.Line(8, 8, 0, 8);
        byte[] c = r.Resolve();

        // The region between the chord and the curve is 2/3 * 8 * 4 = 21.33 pixels; flattening may shave the
        // curve by its tolerance (0.2 px), a straight line through the control point would give 32.
        Assert.InRange(c.Sum(v => (int)v) / 255.0, 19.9, 21.5);
    }
}
