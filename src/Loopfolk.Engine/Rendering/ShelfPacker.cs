namespace Loopfolk.Engine.Rendering;

/// <summary>Packs rectangles into one page along horizontal shelves, each as tall as its first item.</summary>
internal sealed class ShelfPacker(int width, int height)
{
    private readonly List<Shelf> _shelves = [];
    private int _nextY;

    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > width || h > height) return false;

        // Best fit: the lowest shelf that takes the item without wasting more than half its height;
        // failing that, a new shelf; failing that, any shelf tall enough.
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < h || s.UsedX + w > width || s.Height > h * 3 / 2 + 2) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0 && _nextY + h <= height)
        {
            _shelves.Add(new Shelf(_nextY, h, 0));
            _nextY += h;
            best = _shelves.Count - 1;
        }
        if (best < 0)
        {
            for (int i = 0; i < _shelves.Count && best < 0; i++)
            {
                if (_shelves[i].Height >= h && _shelves[i].UsedX + w <= width) best = i;
            }
        }
        if (best < 0) return false;

        var shelf = _shelves[best];
        x = shelf.UsedX;
        y = shelf.Y;
        _shelves[best] = shelf with { UsedX = shelf.UsedX + w };
        return true;
    }

    private readonly record struct Shelf(int Y, int Height, int UsedX);
}
