namespace TinyOven.Desktop.Art;

/// <summary>Where one rectangle went: which page, and its top-left corner there.</summary>
public readonly record struct PackedRect(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Packs rectangles into square pages along a skyline: tallest first, each one where its top comes
/// lowest (then leftmost) on the first page it fits, a new page when none has room. Shelves, which this
/// replaced, left the space above every sprite shorter than the first of its shelf empty; a page holds
/// what a GL driver keeps in memory, and a scene's set came out a quarter larger than its art.
/// </summary>
public sealed class AtlasPacker(int pageSize = 2048, int padding = 2)
{
    public int PageSize { get; } = pageSize;

    public int Padding { get; } = padding;

    /// <summary>One stretch of the skyline: from <see cref="X"/>, <see cref="Width"/> wide, filled up to <see cref="Y"/>.</summary>
    private sealed record Span(int X, int Y, int Width);

    /// <summary>Packs the sizes and returns one placement per size, in the order given.</summary>
    public PackedRect[] Pack(IReadOnlyList<(int Width, int Height)> sizes, out int pageCount)
    {
        for (int i = 0; i < sizes.Count; i++)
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
        }
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        // Tallest first keeps the skyline flat; ties by width so equal sprites sit side by side. (Largest
        // or widest first packed no shipped scene into fewer rows.)
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].Height.CompareTo(sizes[a].Height);
            c = c != 0 ? c : sizes[b].Width.CompareTo(sizes[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });

        var result = new PackedRect[sizes.Count];
        var pages = new List<List<Span>>();
        foreach (int i in order)
        {
            int pw = sizes[i].Width + Padding * 2, ph = sizes[i].Height + Padding * 2;
            int page = 0, x = 0, y = 0, at = -1;
            for (; page < pages.Count; page++)
            {
                if ((at = Lowest(pages[page], pw, ph, out x, out y)) >= 0)
                {
                    break;
                }
            }
            if (page == pages.Count)
            {
                pages.Add([new Span(0, 0, PageSize)]);
                at = Lowest(pages[page], pw, ph, out x, out y);
            }
            Raise(pages[page], at, x, y + ph, pw);
            result[i] = new PackedRect(page, x + Padding, y + Padding, sizes[i].Width, sizes[i].Height);
        }
        pageCount = pages.Count;
        return result;
    }

    /// <summary>The skyline stretch to start at so the rectangle's top is lowest, or -1 if it fits nowhere.</summary>
    private int Lowest(List<Span> sky, int w, int h, out int bestX, out int bestY)
    {
        int best = -1;
        bestX = 0;
        bestY = int.MaxValue;
        for (int i = 0; i < sky.Count; i++)
        {
            int x = sky[i].X;
            if (x + w > PageSize)
            {
                break;
            }
            int y = 0;
            for (int j = i; j < sky.Count && sky[j].X < x + w; j++)
            {
                y = Math.Max(y, sky[j].Y);
            }
            if (y + h <= PageSize && y < bestY)
            {
                best = i;
                bestX = x;
                bestY = y;
            }
        }
        return best;
    }

    /// <summary>Puts a stretch at <paramref name="top"/> over [x, x + w), trimming those it covers and joining equal neighbours.</summary>
    private static void Raise(List<Span> sky, int from, int x, int top, int w)
    {
        int end = x + w;
        int i = from;
        while (i < sky.Count && sky[i].X < end)
        {
            var s = sky[i];
            int sEnd = s.X + s.Width;
            if (sEnd <= end)
            {
                sky.RemoveAt(i);
                continue;
            }
            sky[i] = new Span(end, s.Y, sEnd - end);
            break;
        }
        sky.Insert(from, new Span(x, top, w));
        for (int k = sky.Count - 1; k > 0; k--)
        {
            if (sky[k].Y == sky[k - 1].Y)
            {
                sky[k - 1] = sky[k - 1] with { Width = sky[k - 1].Width + sky[k].Width };
                sky.RemoveAt(k);
            }
        }
    }
}
