/*
 * Packs images into as few shelf rows as a single greedy pass gives, then copies their pixels.
 * Pack first assigns every image a page and position, noting the used size of each page, and only
 * then allocates the pages and fills them. It writes Page, X and Y back into the caller's Image
 * objects, which the caller reads to locate its sprites.
 */
using Engine;

namespace ContentTool;

/// <summary>Packs images into atlas pages by shelves (rows of the tallest image first), one pixel apart.</summary>
internal static class AtlasPacker
{
    public sealed class Image
    {
        public string Path = "";
        public int Width, Height;
        public Color32[] Pixels = Array.Empty<Color32>(); // rows from the top
        public int Page, X, Y; // place in its page, from the top-left
    }

    public sealed class Page
    {
        public int Width, Height;
        public Color32[] Pixels = Array.Empty<Color32>();
    }

    public const int MaxSize = 2048;
    private const int Pad = 1;

    public static List<Page> Pack(List<Image> images)
    {
        // Padding counts here, so the longest side accepted is 2047. A larger image would
        // otherwise get a page bigger than MaxSize.
        foreach (var im in images)
            if (im.Width + Pad > MaxSize || im.Height + Pad > MaxSize)
                throw new ArgumentException($"{im.Path}: {im.Width}x{im.Height} does not fit an atlas page of {MaxSize}");
        // With the tallest first, a shelf's first image sets its height. The path breaks ties, so
        // the layout does not depend on input order.
        var order = images.OrderByDescending(i => i.Height).ThenBy(i => i.Path, StringComparer.Ordinal).ToList();
        var pages = new List<(int W, int H)>();
        int page = -1, x = 0, y = 0, shelf = 0, usedW = 0;
        foreach (var im in order)
        {
            if (page < 0 || x + im.Width > MaxSize)
            {
                y += shelf + (shelf > 0 ? Pad : 0);
                x = 0;
                shelf = 0;
            }
            if (page < 0 || y + im.Height > MaxSize)
            {
                // The shelf step above has already added the last shelf and its gap to y, so the
                // gap comes off again.
                if (page >= 0) pages[page] = (usedW, y - Pad);
                pages.Add((0, 0));
                page++;
                x = y = shelf = usedW = 0;
            }
            im.Page = page;
            im.X = x;
            im.Y = y;
            x += im.Width + Pad;
            shelf = Math.Max(shelf, im.Height);
            usedW = Math.Max(usedW, x - Pad);
            pages[page] = (usedW, y + shelf);
        }
        var result = new List<Page>();
        foreach (var (w, h) in pages)
            result.Add(new Page { Width = Math.Max(1, w), Height = Math.Max(1, h), Pixels = new Color32[Math.Max(1, w) * Math.Max(1, h)] });
        foreach (var im in images)
        {
            var p = result[im.Page];
            for (int row = 0; row < im.Height; row++)
                Array.Copy(im.Pixels, row * im.Width, p.Pixels, (im.Y + row) * p.Width + im.X, im.Width);
        }
        return result;
    }
}
