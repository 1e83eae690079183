namespace Quiver.Content.Atlas;

/// <summary>Where each sprite sits in the atlas page, top-left origin.</summary>
internal readonly record struct Placement(int X, int Y, int W, int H);

/// <summary>
/// Shelf packing into the smallest power-of-two page that holds every sprite with the given gap between
/// sprites and around the page edge.
/// </summary>
internal static class AtlasPacker
{
    public const int MaxSize = 4096;

    /// <summary>The page size and one placement per input size (same order). Throws when nothing fits 4096 x 4096.</summary>
    public static (int Width, int Height, Placement[] Places) Pack(IReadOnlyList<(int W, int H)> sizes, int padding)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i).ToArray();
        int widest = sizes.Count == 0 ? 1 : sizes.Max(s => s.W) + 2 * padding;
        for (int width = 64; width <= MaxSize; width *= 2)
        {
            if (width < widest) continue;
            var places = new Placement[sizes.Count];
            int x = padding, y = padding, shelf = 0;
            foreach (var i in order)
            {
                var (w, h) = sizes[i];
                if (x + w + padding > width)
                {
                    y += shelf + padding;
                    x = padding;
                    shelf = 0;
                }
                places[i] = new Placement(x, y, w, h);
                x += w + padding;
                shelf = Math.Max(shelf, h);
            }
            int used = y + shelf + padding;
            int height = 64;
            while (height < used) height *= 2;
            if (height <= width) return (width, height, places);
        }
        throw new RecipeException($"the sprites do not fit a {MaxSize} x {MaxSize} atlas");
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
