using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A cell of a tile map.</summary>
public readonly record struct TileCell(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}

/// <summary>
/// The block of cells a tile map spans: <see cref="XMin"/> to <see cref="XMax"/> and <see cref="YMin"/> to
/// <see cref="YMax"/>, both ends included. Enumerating it visits every cell, x outer, y inner.
/// </summary>
public readonly record struct CellBounds(int XMin, int YMin, int SizeX, int SizeY)
{
    /// <summary>The last x inside (XMin + SizeX - 1).</summary>
    public int XMax => XMin + SizeX - 1;

    public int YMax => YMin + SizeY - 1;

    public bool IsEmpty => SizeX <= 0 || SizeY <= 0;

    public bool Contains(TileCell cell) => cell.X >= XMin && cell.X <= XMax && cell.Y >= YMin && cell.Y <= YMax;

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly CellBounds _bounds;
        private int _x;
        private int _y;

        internal Enumerator(CellBounds bounds)
        {
            _bounds = bounds;
            _x = bounds.XMin;
            _y = bounds.YMin - 1;
        }

        public readonly TileCell Current => new(_x, _y);

        public bool MoveNext()
        {
            if (_bounds.IsEmpty)
            {
                return false;
            }

            if (++_y > _bounds.YMax)
            {
                _y = _bounds.YMin;
                _x++;
            }

            return _x <= _bounds.XMax;
        }
    }
}

/// <summary>How a tile map's cell axes lie on its object.</summary>
public enum CellAxes
{
    /// <summary>Cell x runs to the right, cell y up.</summary>
    XRightYUp = 0,

    /// <summary>Cell x runs up, cell y to the right (a board whose rows are counted up the screen).</summary>
    XUpYRight = 1,
}

/// <summary>
/// A grid of cells (x, y) that each hold at most one tile, named by its image, drawn at the object's transform.
/// The map's bounds cover the size set on it from its origin and every cell that holds a tile; they grow when a
/// tile is set outside and do not shrink when one is cleared. Clearing all tiles also empties the bounds.
/// </summary>
public sealed class TileMap : Behaviour, IDrawable, IColorTarget
{
    private readonly Dictionary<TileCell, string> _tiles = [];
    private readonly List<KeyValuePair<TileCell, string>> _drawList = [];
    private int _originX;
    private int _originY;
    private int _sizeX;
    private int _sizeY;
    private bool _drawListDirty = true;
    private CellAxes _axes;

    /// <summary>Width and height of a cell in the object's local units (along its own x and y).</summary>
    public Vector2 CellSize { get; set; } = Vector2.One;

    public CellAxes Axes
    {
        get => _axes;
        set
        {
            _axes = value;
            _drawListDirty = true;
        }
    }

    /// <summary>Each tile is drawn this share of its cell around the cell's centre.</summary>
    public Vector2 TileScale { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public int SortingOrder { get; set; }

    public DrawSpace Space => DrawSpace.World;

    public bool DrawsChildren => false;

    public CellBounds Bounds => new(_originX, _originY, _sizeX, _sizeY);

    /// <summary>The number of cells the bounds span along x and along y.</summary>
    public TileCell Size => new(_sizeX, _sizeY);

    public TileCell Origin => new(_originX, _originY);

    public int TileCount => _tiles.Count;

    /// <summary>Every cell that holds a tile, with its tile.</summary>
    public IReadOnlyDictionary<TileCell, string> Tiles => _tiles;

    /// <summary>Sets the size of the bounds from their origin; cells that hold tiles stay inside them.</summary>
    public void SetSize(int sizeX, int sizeY)
    {
        _sizeX = Math.Max(0, sizeX);
        _sizeY = Math.Max(0, sizeY);
        foreach (var cell in _tiles.Keys)
        {
            Include(cell);
        }
    }

    public void SetSize(TileCell size) => SetSize(size.X, size.Y);

    public string? GetTile(TileCell cell) => _tiles.TryGetValue(cell, out var tile) ? tile : null;

    public string? GetTile(int x, int y) => GetTile(new TileCell(x, y));

    public bool HasTile(TileCell cell) => _tiles.ContainsKey(cell);

    /// <summary>Puts a tile in a cell (null or empty clears it); false when the cell already held exactly that.</summary>
    public bool SetTile(TileCell cell, string? tile)
    {
        if (string.IsNullOrEmpty(tile))
        {
            return ClearTile(cell);
        }

        if (_tiles.TryGetValue(cell, out var old) && string.Equals(old, tile, StringComparison.Ordinal))
        {
            return false;
        }

        _tiles[cell] = tile;
        Include(cell);
        _drawListDirty = true;
        return true;
    }

    public bool SetTile(int x, int y, string? tile) => SetTile(new TileCell(x, y), tile);

    public bool ClearTile(TileCell cell)
    {
        if (!_tiles.Remove(cell))
        {
            return false;
        }

        _drawListDirty = true;
        return true;
    }

    /// <summary>Removes every tile and empties the bounds (origin (0, 0), size 0).</summary>
    public void ClearAllTiles()
    {
        _tiles.Clear();
        _originX = _originY = _sizeX = _sizeY = 0;
        _drawListDirty = true;
    }

    private void Include(TileCell cell)
    {
        var xEnd = Math.Max(_originX + _sizeX, cell.X + 1);
        var yEnd = Math.Max(_originY + _sizeY, cell.Y + 1);
        _originX = Math.Min(_originX, cell.X);
        _originY = Math.Min(_originY, cell.Y);
        _sizeX = xEnd - _originX;
        _sizeY = yEnd - _originY;
    }

    // ----- places -----

    /// <summary>The corner of a cell nearest the map's origin, in the object's local units.</summary>
    public Vector2 CellToLocal(TileCell cell) => _axes == CellAxes.XRightYUp
        ? new Vector2(cell.X * CellSize.X, cell.Y * CellSize.Y)
        : new Vector2(cell.Y * CellSize.X, cell.X * CellSize.Y);

    /// <summary>The world position of a cell: its corner nearest the map's origin.</summary>
    public Vector2 CellToWorld(TileCell cell) => Owner.TransformPoint(CellToLocal(cell));

    public Vector2 CellToWorld(int x, int y) => CellToWorld(new TileCell(x, y));

    public Vector2 GetCellCenterWorld(TileCell cell) => Owner.TransformPoint(CellToLocal(cell) + CellSize / 2f);

    public TileCell LocalToCell(Vector2 local)
    {
        var a = (int)MathF.Floor(CellSize.X == 0 ? 0 : local.X / CellSize.X);
        var b = (int)MathF.Floor(CellSize.Y == 0 ? 0 : local.Y / CellSize.Y);
        return _axes == CellAxes.XRightYUp ? new TileCell(a, b) : new TileCell(b, a);
    }

    /// <summary>The cell under a world point.</summary>
    public TileCell WorldToCell(Vector2 world) => LocalToCell(Owner.InverseTransformPoint(world));

    // ----- copies -----

    /// <summary>
    /// A second map object holding the same tiles and bounds, with the same look and layer: beside this one
    /// (same parent and transform), or under another parent, where it keeps the place and size it has on the
    /// screen (a map of the world shown in a popup covers the same cells of the screen).
    /// </summary>
    public TileMap Clone(SceneObject? parent = null, string? name = null)
    {
        var source = Owner;
        var obj = new SceneObject(name ?? source.Name + "(Clone)", parent ?? source.Parent)
        {
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
            Layer = source.Layer,
        };
        if (parent is not null && parent != source.Parent)
        {
            var drawing = source.Runtime.Drawing;
            var onScreen = source.WorldMatrix * drawing.WorldToScreenOf(source);
            var parentToScreen = parent.WorldMatrix * drawing.WorldToScreenOf(parent);
            if (Matrix3x2.Invert(parentToScreen, out var screenToParent))
            {
                var local = onScreen * screenToParent;
                obj.LocalPosition = local.Translation;
                obj.LocalRotation = MathF.Atan2(local.M12, local.M11) * Angles.Rad2Deg;
                var flip = local.GetDeterminant() < 0f ? -1f : 1f;
                obj.LocalScale = new Vector2(new Vector2(local.M11, local.M12).Length(), flip * new Vector2(local.M21, local.M22).Length());
            }
        }

        var copy = obj.AddBehaviour<TileMap>();
        copy.CellSize = CellSize;
        copy.Axes = Axes;
        copy.TileScale = TileScale;
        copy.Color = Color;
        copy.SortingOrder = SortingOrder;
        foreach (var (cell, tile) in _tiles)
        {
            copy._tiles[cell] = tile;
        }

        copy._originX = _originX;
        copy._originY = _originY;
        copy._sizeX = _sizeX;
        copy._sizeY = _sizeY;
        return copy;
    }

    // ----- drawing -----

    public void Draw(in DrawContext context)
    {
        if (_tiles.Count == 0 || Color.A <= 0f)
        {
            return;
        }

        if (_drawListDirty)
        {
            RebuildDrawList();
        }

        var m = Owner.WorldMatrix * context.WorldToScreen;
        var size = CellSize * TileScale;
        var inset = (CellSize - size) / 2f;
        var renderer = context.Renderer;
        foreach (var (cell, tile) in _drawList)
        {
            var corner = CellToLocal(cell) + inset;
            var quad = new Quad(
                Vector2.Transform(corner, m),
                Vector2.Transform(corner + new Vector2(size.X, 0), m),
                Vector2.Transform(corner + size, m),
                Vector2.Transform(corner + new Vector2(0, size.Y), m));
            renderer.DrawImage(tile, quad, Color);
        }
    }

    /// <summary>Upper rows first, then left to right, so tiles that reach below their cell overlap the row beneath.</summary>
    private void RebuildDrawList()
    {
        _drawList.Clear();
        foreach (var pair in _tiles)
        {
            _drawList.Add(pair);
        }

        _drawList.Sort(_axes == CellAxes.XRightYUp ? RowsDownXRight : RowsDownYRight);
        _drawListDirty = false;
    }

    // Cached comparisons: sorting with an IComparer would make a delegate each time.
    private static readonly Comparison<KeyValuePair<TileCell, string>> RowsDownXRight =
        static (a, b) => a.Key.Y != b.Key.Y ? b.Key.Y.CompareTo(a.Key.Y) : a.Key.X.CompareTo(b.Key.X);

    private static readonly Comparison<KeyValuePair<TileCell, string>> RowsDownYRight =
        static (a, b) => a.Key.X != b.Key.X ? b.Key.X.CompareTo(a.Key.X) : a.Key.Y.CompareTo(b.Key.Y);
}

/// <summary>A list of tiles chosen by name, as a scene lists the tile images a view may use.</summary>
public sealed class TilePalette
{
    private readonly HashSet<string> _names;

    public TilePalette(IEnumerable<string> names) => _names = new HashSet<string>(names, StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _names;

    public bool Contains(string? name) => name is not null && _names.Contains(name);

    /// <summary>The tile of that name, or null when the list has none (so a view leaves its cell as it was).</summary>
    public string? Find(string? name) => Contains(name) ? name : null;
}
