/*
 * Converts texture alpha into distances by filling a static grid of Pixel objects and running up
 * to two passes over it: one for depth within the shape, on inverted alpha, and one for distance
 * outside it. Each pass goes through ComputeEdgeGradients, GenerateDistanceTransform and, on
 * request, PostProcess, in that order, because the later steps read the gradients and offsets left
 * by the earlier ones. UpdateDistance is the single relaxation step of the sweeps, and
 * ApproximateEdgeDelta supplies the sub-texel part of a distance. The helpers take no grid
 * argument, so they work only while Generate has the static fields set.
 */
using Engine;

namespace Kp.UI
{
    /// <summary>
    /// Turns the alpha of a source texture into a signed distance field in the alpha of a destination of the same
    /// size (anti-aliased Euclidean distance transform: sub-texel edge estimates from the alpha gradient, one
    /// forward and one backward raster sweep). The destination is written texel by texel; applying it is the
    /// caller's. Main thread only and not re-entrant; meant for load-time use on small textures.
    /// </summary>
    public static class SDFTextureGenerator
    {
        /// <summary>
        /// Has to stay a class: the helpers change grid entries through local references, and
        /// UpdateDistance compares entries by identity.
        /// </summary>
        public class Pixel
        {
            /// <summary>
            /// Coverage seen by the current pass: the source alpha in the outside pass, one minus
            /// it in the inside pass.
            /// </summary>
            public float alpha;
            /// <summary>
            /// In texels, up to the estimated edge; negative for some partly covered texels,
            /// 1000000 while no edge has been found.
            /// </summary>
            public float distance;
            public Vector2 gradient;
            /// <summary>
            /// Offset from the nearest known edge texel to this one, so position minus offset gives
            /// that texel; (0, 0) refers to the texel itself.
            /// </summary>
            public int dX;
            public int dY;
        }

        private static int width;
        private static int height;
        /// <summary>
        /// Both passes reuse the same entries, so alpha, gradient, offset and distance are all
        /// rewritten in each pass.
        /// </summary>
        private static Pixel[,] pixels;

        /// <summary>Does nothing: a distance field needs its distances.</summary>
        public static void Generate(Texture2D source, Texture2D destination) { }

        /// <summary>
        /// A range of zero or less skips its pass. With both skipped the destination keeps its
        /// alpha, and only the Distance and Source modes still write colours. When both passes run,
        /// the two textures must be different objects, because the first pass overwrites the
        /// destination alpha before the second reads the source.
        /// </summary>
        public static void Generate(Texture2D source, Texture2D destination, float maxInside, float maxOutside,
            float postProcessDistance, RGBFillMode rgbMode)
        {
            if (source.Height != destination.Height || source.Width != destination.Width)
            {
                EngineLog.Error("Source and destination textures must be the same size.");
                return;
            }
            try
            {
                width = source.Width;
                height = source.Height;
                pixels = new Pixel[width, height];
                int x, y;
                float scale;
                // Distance and Source also start from black; their colour channels are replaced at
                // the end, once the alpha is final.
                Color c = rgbMode == RGBFillMode.White ? Color.White : Color.Black;
                for (y = 0; y < height; y++)
                    for (x = 0; x < width; x++)
                        pixels[x, y] = new Pixel();

                if (maxInside > 0f)
                {
                    // Inverted alpha makes the surroundings count as the covered area, so
                    // distances grow from the edge into the shape.
                    for (y = 0; y < height; y++)
                        for (x = 0; x < width; x++)
                            pixels[x, y].alpha = 1f - source.GetPixel(x, y).a;
                    ComputeEdgeGradients();
                    GenerateDistanceTransform();
                    if (postProcessDistance > 0f) PostProcess(postProcessDistance);
                    scale = 1f / maxInside;
                    for (y = 0; y < height; y++)
                        for (x = 0; x < width; x++)
                        {
                            c.a = Mathf.Clamp01(pixels[x, y].distance * scale);
                            destination.SetPixel(x, y, c);
                        }
                }

                if (maxOutside > 0f)
                {
                    // The entries still hold inverted alpha if the inside pass ran, so coverage is
                    // loaded again.
                    for (y = 0; y < height; y++)
                        for (x = 0; x < width; x++)
                            pixels[x, y].alpha = source.GetPixel(x, y).a;
                    ComputeEdgeGradients();
                    GenerateDistanceTransform();
                    if (postProcessDistance > 0f) PostProcess(postProcessDistance);
                    scale = 1f / maxOutside;
                    if (maxInside > 0f)
                    {
                        for (y = 0; y < height; y++)
                            for (x = 0; x < width; x++)
                            {
                                // The destination alpha read here is the inside pass's result, so
                                // this pass must come second. The edge lands near 0.5: with both
                                // ranges at 4, a texel 2 inside gives 0.5 + (0.5 - 0) * 0.5 =
                                // 0.75, and one 2 outside gives 0.25.
                                c.a = 0.5f + (destination.GetPixel(x, y).a - Mathf.Clamp01(pixels[x, y].distance * scale)) * 0.5f;
                                destination.SetPixel(x, y, c);
                            }
                    }
                    else
                    {
                        for (y = 0; y < height; y++)
                            for (x = 0; x < width; x++)
                            {
                                // With no inside pass the shape stays at 1 and the value falls
                                // outwards: 3 texels away with maxOutside 4 gives 0.25.
                                c.a = Mathf.Clamp01(1f - pixels[x, y].distance * scale);
                                destination.SetPixel(x, y, c);
                            }
                    }
                }

                if (rgbMode == RGBFillMode.Distance)
                {
                    for (y = 0; y < height; y++)
                        for (x = 0; x < width; x++)
                        {
                            c = destination.GetPixel(x, y);
                            c.r = c.a;
                            c.g = c.a;
                            c.b = c.a;
                            destination.SetPixel(x, y, c);
                        }
                }
                else if (rgbMode == RGBFillMode.Source)
                {
                    for (y = 0; y < height; y++)
                        for (x = 0; x < width; x++)
                        {
                            Color s = source.GetPixel(x, y);
                            s.a = destination.GetPixel(x, y).a;
                            destination.SetPixel(x, y, s);
                        }
                }
            }
            finally
            {
                // Also reached when a step throws, so the static field does not keep the grid
                // alive after the call.
                pixels = null;
            }
        }

        /// <summary>
        /// Points each partly covered inner texel towards rising alpha, using its eight neighbours
        /// with the direct ones weighted by sqrt2. Empty and full texels get zero, which makes
        /// PostProcess skip any texel whose closest one they are.
        /// </summary>
        private static void ComputeEdgeGradients()
        {
            const float sqrt2 = 1.4142135f;
            for (int y = 1; y < height - 1; y++)
                for (int x = 1; x < width - 1; x++)
                {
                    Pixel p = pixels[x, y];
                    if (p.alpha > 0f && p.alpha < 1f)
                    {
                        float g = -pixels[x - 1, y - 1].alpha - pixels[x - 1, y + 1].alpha + pixels[x + 1, y - 1].alpha + pixels[x + 1, y + 1].alpha;
                        p.gradient.x = g + (pixels[x + 1, y].alpha - pixels[x - 1, y].alpha) * sqrt2;
                        g = -pixels[x - 1, y - 1].alpha - pixels[x + 1, y - 1].alpha + pixels[x - 1, y + 1].alpha + pixels[x + 1, y + 1].alpha;
                        p.gradient.y = g + (pixels[x, y + 1].alpha - pixels[x, y - 1].alpha) * sqrt2;
                        p.gradient = p.gradient.Normalized;
                    }
                    else
                    {
                        p.gradient = Vector2.Zero;
                    }
                }
            // Border texels never get a gradient.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    if (x == 0 || y == 0 || x == width - 1 || y == height - 1) pixels[x, y].gradient = Vector2.Zero;
        }

        /// <summary>
        /// Estimates how far the edge lies from a texel's centre, given a direction and coverage a:
        /// positive below half coverage, negative above. The edge is taken as a straight line
        /// across a unit square, perpendicular to the direction.
        /// </summary>
        private static float ApproximateEdgeDelta(float gx, float gy, float a)
        {
            // Covers axis-aligned directions, where coverage changes linearly, and the zero
            // vector, which would otherwise divide by zero below.
            if (gx == 0f || gy == 0f) return 0.5f - a;
            float length = MathF.Sqrt(gx * gx + gy * gy);
            gx /= length;
            gy /= length;
            gx = MathF.Abs(gx);
            gy = MathF.Abs(gy);
            // Symmetry lets every direction be folded into one octant with gx >= gy, so three
            // cases are enough.
            if (gx < gy) (gx, gy) = (gy, gx);
            // Coverage at which the line reaches a second corner. For direction (0.8, 0.6) it is
            // 0.375, where the corner formula and the linear one both give 0.1.
            float a1 = 0.5f * gy / gx;
            if (a < a1) return 0.5f * (gx + gy) - MathF.Sqrt(2f * gx * gy * a);
            if (a < 1f - a1) return (0.5f - a) * gx;
            // Mirror of the first case: here the uncovered part is the corner triangle.
            return -0.5f * (gx + gy) + MathF.Sqrt(2f * gx * gy * (1f - a));
        }

        /// <summary>
        /// Offers p the edge texel already known to its neighbour at (oX, oY), and takes it if that
        /// gives a shorter distance.
        /// </summary>
        private static void UpdateDistance(Pixel p, int x, int y, int oX, int oY)
        {
            int nx = x + oX, ny = y + oY;
            // A texture one texel wide (or high) has neighbours on one side only.
            if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) return;
            Pixel neighbor = pixels[nx, ny];
            int cx = nx - neighbor.dX, cy = ny - neighbor.dY;
            if ((uint)cx >= (uint)width || (uint)cy >= (uint)height) return;
            Pixel closest = pixels[cx, cy];
            // Zero coverage means the neighbour has not found an edge yet; p itself would only
            // give p a zero offset.
            if (closest.alpha == 0f || closest == p) return;

            // Rebases the neighbour's offset onto p: a left neighbour (oX = -1) with dX 2 gives 3.
            // If dY is 0 and the closest texel is full, the distance becomes 3 + (0.5 - 1) = 2.5.
            int dX = neighbor.dX - oX;
            int dY = neighbor.dY - oY;
            float distance = MathF.Sqrt(dX * dX + dY * dY) + ApproximateEdgeDelta(dX, dY, closest.alpha);
            if (distance < p.distance)
            {
                p.distance = distance;
                p.dX = dX;
                p.dY = dY;
            }
        }

        /// <summary>
        /// Seeds distances from coverage, then spreads edge offsets through the grid in two
        /// opposite sweeps. Texels at or below zero are never updated, as they already lie on the
        /// edge or in the covered area.
        /// </summary>
        private static void GenerateDistanceTransform()
        {
            int x, y;
            Pixel p;
            for (y = 0; y < height; y++)
                for (x = 0; x < width; x++)
                {
                    p = pixels[x, y];
                    p.dX = 0;
                    p.dY = 0;
                    // The large value lets any real candidate win the comparison in
                    // UpdateDistance.
                    if (p.alpha <= 0f) p.distance = 1000000f;
                    else if (p.alpha < 1f) p.distance = ApproximateEdgeDelta(p.gradient.x, p.gradient.y, p.alpha);
                    else p.distance = 0f;
                }

            // Forward sweep.
            for (y = 1; y < height; y++)
            {
                // The first and last columns are handled apart from the loop because they lack
                // neighbours on one side.
                p = pixels[0, y];
                if (p.distance > 0f)
                {
                    UpdateDistance(p, 0, y, 0, -1);
                    UpdateDistance(p, 0, y, 1, -1);
                }
                for (x = 1; x < width - 1; x++)
                {
                    p = pixels[x, y];
                    if (p.distance > 0f)
                    {
                        UpdateDistance(p, x, y, -1, 0);
                        UpdateDistance(p, x, y, -1, -1);
                        UpdateDistance(p, x, y, 0, -1);
                        UpdateDistance(p, x, y, 1, -1);
                    }
                }
                p = pixels[width - 1, y];
                if (p.distance > 0f)
                {
                    UpdateDistance(p, width - 1, y, -1, 0);
                    UpdateDistance(p, width - 1, y, -1, -1);
                    UpdateDistance(p, width - 1, y, 0, -1);
                }
                // Going back along the row carries offsets leftwards, which the left-to-right loop
                // could not do.
                for (x = width - 2; x >= 0; x--)
                {
                    p = pixels[x, y];
                    if (p.distance > 0f) UpdateDistance(p, x, y, 1, 0);
                }
            }

            // Backward sweep.
            for (y = height - 2; y >= 0; y--)
            {
                // Mirrors the forward sweep with the row above in y. Row 0 gets its horizontal
                // updates only here, since the forward sweep starts at row 1.
                p = pixels[width - 1, y];
                if (p.distance > 0f)
                {
                    UpdateDistance(p, width - 1, y, 0, 1);
                    UpdateDistance(p, width - 1, y, -1, 1);
                }
                for (x = width - 2; x > 0; x--)
                {
                    p = pixels[x, y];
                    if (p.distance > 0f)
                    {
                        UpdateDistance(p, x, y, 1, 0);
                        UpdateDistance(p, x, y, 1, 1);
                        UpdateDistance(p, x, y, 0, 1);
                        UpdateDistance(p, x, y, -1, 1);
                    }
                }
                p = pixels[0, y];
                if (p.distance > 0f)
                {
                    UpdateDistance(p, 0, y, 1, 0);
                    UpdateDistance(p, 0, y, 1, 1);
                    UpdateDistance(p, 0, y, 0, 1);
                }
                // The closing left-to-right run passes on offsets that the right-to-left loop has
                // just found.
                for (x = 1; x < width; x++)
                {
                    p = pixels[x, y];
                    if (p.distance > 0f) UpdateDistance(p, x, y, -1, 0);
                }
            }
        }

        /// <summary>
        /// Replaces distances below maxDistance with ones measured to the edge line given by the
        /// closest texel's gradient instead of the direction between texel centres. Needs the
        /// offsets of a finished transform.
        /// </summary>
        private static void PostProcess(float maxDistance)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    Pixel p = pixels[x, y];
                    // A zero offset means no other texel was adopted, so the seeded distance
                    // stands.
                    if ((p.dX == 0 && p.dY == 0) || p.distance >= maxDistance) continue;
                    int cx = x - p.dX, cy = y - p.dY;
                    if ((uint)cx >= (uint)width || (uint)cy >= (uint)height) continue;
                    float dX = p.dX, dY = p.dY;
                    Pixel closest = pixels[cx, cy];
                    Vector2 g = closest.gradient;
                    if (g.x == 0f && g.y == 0f) continue;
                    float df = ApproximateEdgeDelta(g.x, g.y, closest.alpha);
                    // Position of p along the edge line; (-u, -v) is then the foot of the
                    // perpendicular from p, relative to the closest texel's centre.
                    float t = dY * g.x - dX * g.y;
                    float u = -df * g.x + t * g.y;
                    float v = -df * g.y - t * g.x;
                    // The foot counts only if it falls within the closest texel, otherwise the
                    // swept distance is kept. Offset (3, 0), gradient (-1, 0) and alpha 0.25 give
                    // u = 0.25, v = 0 and a distance of 3.25.
                    if (MathF.Abs(u) <= 0.5f && MathF.Abs(v) <= 0.5f)
                        p.distance = MathF.Sqrt((dX + u) * (dX + u) + (dY + v) * (dY + v));
                }
        }
    }
}
