namespace Quirdelax.Desktop.Window;

/// <summary>
/// Places rectangles into a fixed area in shelves: left to right along the current shelf, and a new shelf
/// under it when one does not fit. Space is never handed back; the area is let go as a whole once empty.
/// </summary>
public sealed class ShelfPacker(int width, int height)
{
    private int x;
    private int y;
    private int shelfHeight;

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The top-left corner for a <paramref name="w"/> × <paramref name="h"/> rectangle, or null when it no longer fits.</summary>
    public (int X, int Y)? Place(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > Width || h > Height) return null;
        if (x + w > Width)
        {
            (x, y, shelfHeight) = (0, y + shelfHeight, 0);
        }
        if (y + h > Height) return null;
        var at = (x, y);
        x += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return at;
    }
}
