/*
 * Checks lookups in bit-mask areas that are laid over a 2D map, and the layer component that
 * searches lists of such areas. A pixel is taken relative to the area's position and multiplied by
 * its scale to get a cell, and the cell's number, row x width + column, selects one bit of the
 * mask. The layer asks its areas in list order for effects, hiding places and movement limits.
 * Random positions go the opposite way, from a stored cell number back to world units of 100
 * pixels each.
 */
using Engine;
using Platform.Headless;
using Scene2D;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.UI.Scene2d;

public sealed class MarkLayerTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>An 8-cell-wide area at (100, 200), one cell per 4 pixels, with the given cells set.</summary>
    private static MarkArea Area(string mark, params int[] cells)
    {
        var bytes = new byte[4];
        // Bits are filled from the lowest up: cell 9 becomes byte 9 / 8 = 1, bit 9 % 8 = 1. The
        // four bytes hold 32 cells, that is four rows of 8, so a higher cell number would overrun
        // the array.
        foreach (int c in cells) bytes[c / 8] |= (byte)(1 << (c % 8));
        return new MarkArea { mark = mark, position = new Vector2Int(100, 200), scale = 0.25f, maskWidth = 8, maskBytes = bytes };
    }

    [Theory]
    [InlineData(131, 200, true, true)]   // cell (7, 0)
    [InlineData(132, 200, false, false)] // past the columns
    [InlineData(99, 250, false, false)]  // left of the origin
    [InlineData(104, 204, true, true)]   // cell (1, 1) = number 9: bit 1 of byte 1
    [InlineData(100, 204, true, false)]  // cell (0, 1)
    [InlineData(100, 900, true, false)]  // rows past the mask read as not set
    public void ThePointTestMapsPixelsToCells(int x, int y, bool inRange, bool set)
    {
        var area = Area("a", 7, 9);
        Assert.Equal(inRange, area.TryGet(x, y, out bool value));
        Assert.Equal(set, value);
        var limit = new MarkArea1 { position = area.position, scale = area.scale, maskWidth = area.maskWidth, maskBytes = area.maskBytes };
        // The tuple is evaluated from left to right, so v1 is already assigned by TryGet when it
        // is read.
        Assert.Equal((inRange, set), (limit.TryGet(x, y, out bool v1), v1));
    }

    [Fact]
    public void LayerQueriesTakeTheFirstCoveringAreaInListOrder()
    {
        var layer = new SceneObject("l").AddComponent<MarkLayer>();
        layer.commonEffect = "grass";
        layer.effects = new List<MarkArea> { Area("water", 0), Area("sand", 0, 1) };
        layer.hides = new List<MarkArea> { Area("bush", 1) };
        layer.moveLimit = new List<MarkArea> { Area("road", 2) };
        // Cell 0 is set in both areas and the first in the list wins. At x = 104 the point is
        // still within water's columns but its bit for cell 1 is clear, so the search goes on to
        // sand. A point outside both gets commonEffect.
        Assert.Equal("water", layer.GetEffectMark(100, 200));
        Assert.Equal("sand", layer.GetEffectMark(104, 200));
        Assert.Equal("grass", layer.GetEffectMark(500, 500));
        Assert.True(layer.GetHideValue(104, 200, out string id));
        Assert.Equal("bush", id);
        Assert.False(layer.GetHideValue(100, 200, out id));
        // A miss must also clear the out value, which still holds "bush" from the call before.
        Assert.Null(id);
        Assert.Equal("road", layer.GetMoveLimit(108, 200));
        Assert.Null(layer.GetMoveLimit(100, 200));
        // A failed lookup gives a result whose mark is null, so callers can read the mark without
        // checking the result first.
        Assert.Null(layer.GetMarkArea("none").mark);
        Assert.Null(layer.GetMarkArea1("none").mark);
        Assert.Null(MarkLayer.GetValue(null, 0, 0).mark);
    }

    [Fact]
    public void RandomPositionsReachEveryEntryAndAnEmptySetIsNoCrash()
    {
        var area = Area("road");
        area.maskIndexArr = new ushort[] { 10 };
        Vector3 p = area.GetMoveLimitRandomPos(new Vector2(1, 1));
        // Cell 10 is column 2, row 1. Dividing by the scale gives pixel (100 + 8, 200 + 4), a
        // hundredth of that is (1.08, 2.04), and the offset (1, 1) is added.
        Assert.Equal(2.08f, p.x, 4);
        Assert.Equal(3.04f, p.y, 4);

        area.maskIndexArr = new ushort[] { 0, 10 };
        var seen = new HashSet<float>();
        // The two entries differ in x, 1.00 against 1.08, so counting distinct x values counts
        // entries. With an even choice, 200 draws are practically certain to hit both.
        for (int i = 0; i < 200; i++) seen.Add(area.GetMoveLimitRandomPos(Vector2.Zero).x);
        Assert.Equal(2, seen.Count);

        area.maskIndexArr = Array.Empty<ushort>();
        // Without any index to pick, the area's own origin is returned: (100, 200) / 100 = (1, 2).
        Assert.Equal(new Vector3(1, 2, 0), area.GetMoveLimitRandomPos(Vector2.Zero));
        area.maskIndexArr = null;
        Assert.Equal(new Vector3(1, 2, 0), area.GetMoveLimitRandomPos(Vector2.Zero));

        var layer = new SceneObject("l").AddComponent<MarkLayer>();
        var named = Area("road");
        named.maskIndexArr = new ushort[] { 10 };
        layer.moveLimit = new List<MarkArea> { named, Area("empty") };
        Vector3 q = layer.GetMoveLimitRandomPos("road", new Vector3(1, 1, 5));
        Assert.Equal(2.08f, q.x, 4);
        Assert.Equal(3.04f, q.y, 4);
        Assert.Equal(new Vector3(1, 2, 0), layer.GetMoveLimitRandomPos("empty", Vector3.Zero));
    }

    [Fact]
    public void AnUnknownMovementAreaIsLogged()
    {
        using var log = new LogCapture();
        var layer = new SceneObject("l").AddComponent<MarkLayer>();
        // An unknown name gives the zero vector, not the offset that was passed in, besides the
        // logged error.
        Assert.Equal(Vector3.Zero, layer.GetMoveLimitRandomPos("nowhere", new Vector3(3, 3, 3)));
        Assert.Contains("markArea is null,name:nowhere", log.Errors);
    }
}
