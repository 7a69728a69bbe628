namespace TinyOven.Desktop.Art;

/// <summary>Where one rectangle went: which page, and its top-left corner there.</summary>
public readonly record struct PackedRect(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Packs rectangles into square pages, shelf by shelf: tallest first, each shelf as tall as its first
/// rectangle, a new page when a shelf no longer fits. Simple, fast, and good enough for sprite sizes that
/// vary in height, which is what the art has.
/// </summary>
public sealed class ShelfPacker(int pageSize = 2048, int padding = 2)
{
    public int PageSize { get; } = pageSize;

    public int Padding { get; } = padding;

    /// <summary>Packs the sizes and returns one placement per size, in the order given.</summary>
    public PackedRect[] Pack(IReadOnlyList<(int Width, int Height)> sizes, out int pageCount)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        // Tallest first keeps shelves full; ties by width so equal sprites sit side by side.
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].Height.CompareTo(sizes[a].Height);
            return c != 0 ? c : sizes[b].Width.CompareTo(sizes[a].Width);
        });

        var result = new PackedRect[sizes.Count];
        int page = 0, shelfY = 0, shelfHeight = 0, x = 0;
        bool pageUsed = false;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0)
            {
                throw new ArgumentException($"size {w}x{h} of item {i} is empty");
            }
            if (w + Padding * 2 > PageSize || h + Padding * 2 > PageSize)
            {
                throw new ArgumentException($"size {w}x{h} of item {i} does not fit a {PageSize} px page");
            }
            int pw = w + Padding * 2, ph = h + Padding * 2;
            if (x + pw > PageSize)
            {
                // Next shelf.
                shelfY += shelfHeight;
                x = 0;
                shelfHeight = 0;
            }
            if (shelfY + ph > PageSize)
            {
                page++;
                shelfY = 0;
                x = 0;
                shelfHeight = 0;
            }
            result[i] = new PackedRect(page, x + Padding, shelfY + Padding, w, h);
            pageUsed = true;
            x += pw;
            shelfHeight = Math.Max(shelfHeight, ph);
        }
        pageCount = pageUsed ? page + 1 : 0;
        return result;
    }
}
