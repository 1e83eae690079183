namespace Quiver.Content.Atlas;

/// <summary>Where each sprite sits in the atlas page, top-left origin.</summary>
internal readonly record struct Placement(int X, int Y, int W, int H);

/// <summary>
/// Skyline packing (each sprite goes where its bottom edge ends highest, then leftmost) into the power-of-two
/// page of least area that holds every sprite with the given gap between sprites and around the page edge.
/// </summary>
internal static class AtlasPacker
{
    public const int MaxSize = 4096;

    /// <summary>The page size and one placement per input size (same order). Throws when nothing fits 4096 x 4096.</summary>
    public static (int Width, int Height, Placement[] Places) Pack(IReadOnlyList<(int W, int H)> sizes, int padding)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i).ToArray();
        (int W, int H, Placement[] P)? best = null;
        for (int width = 64; width <= MaxSize; width *= 2)
        {
            var places = TryPack(sizes, order, width, padding, out int used);
            if (places is null) continue;
            int height = 64;
            while (height < used) height *= 2;
            if (height > MaxSize) continue;
            long area = (long)width * height;
            if (best is null || area < (long)best.Value.W * best.Value.H
                || (area == (long)best.Value.W * best.Value.H && Math.Max(width, height) < Math.Max(best.Value.W, best.Value.H)))
                best = (width, height, places);
        }
        return best ?? throw new RecipeException($"the sprites do not fit a {MaxSize} x {MaxSize} atlas");
    }

    /// <summary>One page width: the placements and the height used, or null when a sprite is wider than the page.</summary>
    private static Placement[]? TryPack(IReadOnlyList<(int W, int H)> sizes, int[] order, int width, int pad, out int used)
    {
        used = 0;
        // the skyline: segments left to right, each the top of what is placed below it
        var sky = new List<(int X, int Y, int W)> { (pad, pad, width - pad) };
        var places = new Placement[sizes.Count];
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            int slotW = w + pad, slotH = h + pad;
            int bestSeg = -1, bestY = int.MaxValue, bestX = 0;
            for (int s = 0; s < sky.Count; s++)
            {
                int x = sky[s].X;
                if (x + slotW > width) break;
                int y = 0, reach = 0;
                for (int k = s; k < sky.Count && reach < slotW; k++)
                {
                    y = Math.Max(y, sky[k].Y);
                    reach = sky[k].X + sky[k].W - x;
                }
                if (reach < slotW) break;
                if (y < bestY)
                {
                    bestSeg = s;
                    bestY = y;
                    bestX = x;
                }
            }
            if (bestSeg < 0) return null;
            places[i] = new Placement(bestX, bestY, w, h);
            used = Math.Max(used, bestY + slotH);
            // raise the skyline under the new slot
            int right = bestX + slotW;
            var next = new List<(int X, int Y, int W)>();
            foreach (var seg in sky)
            {
                int segRight = seg.X + seg.W;
                if (segRight <= bestX || seg.X >= right) { next.Add(seg); continue; }
                if (seg.X < bestX) next.Add((seg.X, seg.Y, bestX - seg.X));
                if (next.Count == 0 || next[^1].X + next[^1].W <= bestX) next.Add((bestX, bestY + slotH, slotW));
                if (segRight > right) next.Add((right, seg.Y, segRight - right));
            }
            // join neighbours at one height
            sky = new List<(int X, int Y, int W)>();
            foreach (var seg in next)
            {
                if (sky.Count > 0 && sky[^1].Y == seg.Y) sky[^1] = (sky[^1].X, seg.Y, sky[^1].W + seg.W);
                else sky.Add(seg);
            }
        }
        return places;
    }

    /// <summary>Copies a sprite's pixels into the page and repeats its edge pixels once around it.</summary>
    public static void Blit(byte[] page, int pageWidth, int pageHeight, byte[] sprite, Placement p, int extrude)
    {
        for (int y = -extrude; y < p.H + extrude; y++)
        {
            int py = p.Y + y;
            if (py < 0 || py >= pageHeight) continue;
            int sy = Math.Clamp(y, 0, p.H - 1);
            for (int x = -extrude; x < p.W + extrude; x++)
            {
                int px = p.X + x;
                if (px < 0 || px >= pageWidth) continue;
                int sx = Math.Clamp(x, 0, p.W - 1);
                Buffer.BlockCopy(sprite, (sy * p.W + sx) * 4, page, (py * pageWidth + px) * 4, 4);
            }
        }
    }
}
