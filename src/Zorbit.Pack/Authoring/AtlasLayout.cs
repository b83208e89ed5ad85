namespace Zorbit.Pack;

/// <summary>
/// Places rectangles on the smallest power-of-two texture that holds them, in rows, tallest first (ties by
/// width, then by input order), so the same sprites always land in the same places.
/// </summary>
internal static class AtlasLayout
{
    /// <summary>
    /// The texture size and the top-left corner of each of <paramref name="sizes"/> (in input order), with
    /// <paramref name="padding"/> pixels around each; null when they do not fit within <paramref name="maxSize"/>.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places)? Arrange(IReadOnlyList<(int Width, int Height)> sizes, int padding, int maxSize)
    {
        int[] order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ThenBy(static i => i)
            .ToArray();
        long area = 0;
        int widest = 1, tallest = 1;
        foreach ((int w, int h) in sizes)
        {
            area += (long)(w + padding) * (h + padding);
            widest = Math.Max(widest, w + 2 * padding);
            tallest = Math.Max(tallest, h + 2 * padding);
        }
        int width = PowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        int height = PowerOfTwo(tallest);
        while (width <= maxSize && height <= maxSize)
        {
            (int, int)[]? places = TryPlace(sizes, order, padding, width, height);
            if (places is not null)
            {
                return (width, height, places);
            }
            if (height < width)
            {
                height *= 2;
            }
            else
            {
                width *= 2;
            }
        }
        return null;
    }

    static (int, int)[]? TryPlace(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int padding, int width, int height)
    {
        var places = new (int, int)[sizes.Count];
        int x = padding, y = padding, row = 0;
        foreach (int i in order)
        {
            (int w, int h) = sizes[i];
            if (x + w + padding > width)
            {
                x = padding;
                y += row + padding;
                row = 0;
            }
            if (x + w + padding > width || y + h + padding > height)
            {
                return null;
            }
            places[i] = (x, y);
            x += w + padding;
            row = Math.Max(row, h);
        }
        return places;
    }

    static int PowerOfTwo(int value)
    {
        int power = 1;
        while (power < value)
        {
            power *= 2;
        }
        return power;
    }
}
