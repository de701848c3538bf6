using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Gathers the canvas's runs of quads and draws them reordered into as few draws of one texture, material and
/// clip as the picture allows, their vertices copied into one buffer in drawing order. Each run gets a layer:
/// one above every earlier run it overlaps that draws differently, the same layer as an earlier overlapping run
/// that draws alike. Drawing layer by layer, and
/// within a layer by kind in the order given, keeps every pair of overlapping runs in its order, and runs that
/// overlap nothing may be drawn at any time: the picture is the one the given order draws. A grid of cells over
/// the window finds the overlapping runs. When a frame gives the same runs as the frame before, the order
/// found then and the vertices copied then are drawn again without looking at a rectangle.
/// </summary>
internal sealed class CanvasBatches
{
    private const int CellSize = 64;

    private struct Item
    {
        public ScreenVertices screen;
        public int fills;
        public int run;
        public Texture? texture;
        public Material? material;
        public Rect? clip;
        public ScreenBounds bounds;
        public int kind;
        public int layer;
    }

    private Item[] _items = new Item[64];
    private int _count;
    private int _segmentStart;
    private bool _segmentChanged;
    private long[] _order = new long[64];
    private readonly List<Segment> _segments = new(), _lastSegments = new();
    private Vertex[] _staged = new Vertex[256];
    private int _stagedCount;
    private DrawRun[] _draws = new DrawRun[16];
    private int _drawCount;

    /// <summary>What one gathering put where: its runs, its vertices in drawing order, its draws.</summary>
    private readonly record struct Segment(int Start, int End, int VertexStart, int VertexEnd, int DrawStart, int DrawEnd);

    /// <summary>Vertices [Start, End) of the staged buffer drawn with one texture, material and clip.</summary>
    private readonly record struct DrawRun(Texture? Texture, Material? Material, Rect? Clip, int Start, int End);

    private readonly List<(Texture? Texture, Material? Material, Rect? Clip)> _kinds = new();
    private int _batch = 1;

    private int[] _cellHead = [];
    private int[] _nodeNext = new int[256], _nodeItem = new int[256];
    private int _nodes;

    /// <summary>Runs drawn and runs of one kind handed to the device in the last frame.</summary>
    public int runsDrawn { get; private set; }

    public int kindsDrawn { get; private set; }

    /// <summary>Segments of the last frames whose order was taken over unchanged.</summary>
    public int segmentsReused { get; private set; }

    /// <summary>Keeps the given order (every run its own layer): the drawing as it is without batching, to compare against.</summary>
    public bool keepOrder
    {
        get => _keepOrder;
        set
        {
            _keepOrder = value;
            // An order planned the other way must not be taken over.
            _segments.Clear();
        }
    }

    private bool _keepOrder;
    private int _highWater;

    /// <summary>The batch now gathering; a graphic whose vertices wait in it must not refill them before it is drawn.</summary>
    public int currentBatch => _batch;

    public void BeginFrame()
    {
        _lastSegments.Clear();
        _lastSegments.AddRange(_segments);
        _segments.Clear();
        _count = 0;
        _stagedCount = 0;
        _drawCount = 0;
        _segmentStart = 0;
        _segmentChanged = false;
        runsDrawn = 0;
        kindsDrawn = 0;
        segmentsReused = 0;
    }

    /// <summary>Lets go of what only earlier, larger frames held.</summary>
    public void EndFrame()
    {
        if (_highWater > _count)
            Array.Clear(_items, _count, _highWater - _count);
        _highWater = _count;
    }

    /// <summary>Queues every run of <paramref name="screen"/> to be drawn with the material under the clip (window pixels).</summary>
    internal void Add(ScreenVertices screen, Material? material, Rect? clip)
    {
        screen.pendingBatch = _batch;
        List<ScreenRun> runs = screen.runs;
        for (int r = 0; r < runs.Count; r++)
        {
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
            ref Item item = ref _items[_count];
            // The slot still holds what the last frame put there: a match keeps the last frame's order usable.
            bool same = ReferenceEquals(item.screen, screen) && item.fills == screen.fills && item.run == r &&
                        ReferenceEquals(item.material, material) && item.clip == clip;
            if (!same)
            {
                ScreenRun run = runs[r];
                item.screen = screen;
                item.fills = screen.fills;
                item.run = r;
                item.texture = run.Texture;
                item.material = material;
                item.clip = clip;
                item.bounds = clip is Rect c ? run.Bounds.Within(c) : run.Bounds;
                _segmentChanged = true;
            }
            _count++;
        }
    }

    /// <summary>Draws everything queued, before the stencil changes or the canvas drawing ends.</summary>
    public void Flush(IGraphicsDevice device)
    {
        int start = _segmentStart, end = _count;
        _segmentStart = end;
        _batch++;
        if (end == start)
            return;
        int segment = _segments.Count;
        // The last frame's order and vertices still stand when the same runs came in the same places.
        bool reuse = !_segmentChanged && segment < _lastSegments.Count && _lastSegments[segment] is var last &&
                     last.Start == start && last.End == end && last.VertexStart == _stagedCount && last.DrawStart == _drawCount;
        _segmentChanged = false;
        if (reuse)
        {
            segmentsReused++;
            Segment kept = _lastSegments[segment];
            _stagedCount = kept.VertexEnd;
            _drawCount = kept.DrawEnd;
            _segments.Add(kept);
        }
        else
        {
            int vertexStart = _stagedCount, drawStart = _drawCount;
            Plan(start, end, device.width, device.height);
            Stage(start, end);
            _segments.Add(new Segment(start, end, vertexStart, _stagedCount, drawStart, _drawCount));
        }
        Draw(device, _segments[segment]);
    }

    private void Plan(int start, int end, int width, int height)
    {
        _kinds.Clear();
        int columns = Math.Max(1, (width + CellSize - 1) / CellSize), rows = Math.Max(1, (height + CellSize - 1) / CellSize);
        if (_cellHead.Length < columns * rows)
            _cellHead = new int[columns * rows];
        Array.Fill(_cellHead, -1, 0, columns * rows);
        _nodes = 0;
        if (_order.Length < _items.Length)
            Array.Resize(ref _order, _items.Length);
        for (int i = start; i < end; i++)
        {
            ref Item item = ref _items[i];
            item.kind = KindOf(item.texture, item.material, item.clip);
            item.layer = _keepOrder ? i - start : 0;
            if (!_keepOrder && !item.bounds.IsEmpty)
            {
                int x0 = Cell(item.bounds.xMin, columns), x1 = Cell(item.bounds.xMax, columns);
                int y0 = Cell(item.bounds.yMin, rows), y1 = Cell(item.bounds.yMax, rows);
                int layer = 0;
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        for (int n = _cellHead[y * columns + x]; n >= 0; n = _nodeNext[n])
                        {
                            ref Item below = ref _items[_nodeItem[n]];
                            if (below.bounds.Overlaps(item.bounds))
                                layer = Math.Max(layer, below.layer + (below.kind == item.kind ? 0 : 1));
                        }
                    }
                }
                item.layer = layer;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                        Link(y * columns + x, i);
            }
            // Layer, then kind, then the given order: sorting the numbers sorts the runs.
            _order[i] = ((long)item.layer << 42) | ((long)item.kind << 21) | (uint)i;
        }
        Array.Sort(_order, start, end - start);
    }

    private static int Cell(float edge, int cells) => Math.Clamp((int)(edge / CellSize), 0, cells - 1);

    private void Link(int cell, int item)
    {
        if (_nodes == _nodeNext.Length)
        {
            Array.Resize(ref _nodeNext, _nodes * 2);
            Array.Resize(ref _nodeItem, _nodes * 2);
        }
        _nodeItem[_nodes] = item;
        _nodeNext[_nodes] = _cellHead[cell];
        _cellHead[cell] = _nodes++;
    }

    private int KindOf(Texture? texture, Material? material, Rect? clip)
    {
        for (int k = 0; k < _kinds.Count; k++)
        {
            var kind = _kinds[k];
            if (ReferenceEquals(kind.Texture, texture) && ReferenceEquals(kind.Material, material) && kind.Clip == clip)
                return k;
        }
        _kinds.Add((texture, material, clip));
        return _kinds.Count - 1;
    }

    /// <summary>Copies the runs' vertices in the planned order, one draw per stretch of one kind.</summary>
    private void Stage(int start, int end)
    {
        int lastKind = -1;
        for (int i = start; i < end; i++)
        {
            ref Item item = ref _items[(int)(_order[i] & 0x1FFFFF)];
            ScreenRun run = item.screen.runs[item.run];
            int length = run.End - run.Start;
            if (_staged.Length < _stagedCount + length)
                Array.Resize(ref _staged, Math.Max(_stagedCount + length, _staged.Length * 2));
            if (item.kind != lastKind)
            {
                if (_drawCount == _draws.Length)
                    Array.Resize(ref _draws, _draws.Length * 2);
                _draws[_drawCount++] = new DrawRun(item.texture, item.material, item.clip, _stagedCount, _stagedCount);
                lastKind = item.kind;
            }
            item.screen.vertices.AsSpan(run.Start, length).CopyTo(_staged.AsSpan(_stagedCount));
            _stagedCount += length;
            _draws[_drawCount - 1] = _draws[_drawCount - 1] with { End = _stagedCount };
        }
    }

    private void Draw(IGraphicsDevice device, in Segment segment)
    {
        runsDrawn += segment.End - segment.Start;
        for (int d = segment.DrawStart; d < segment.DrawEnd; d++)
        {
            DrawRun draw = _draws[d];
            device.SetClip(draw.Clip);
            device.DrawQuads(draw.Texture, draw.Material, _staged.AsSpan(draw.Start, draw.End - draw.Start));
            kindsDrawn++;
        }
    }
}
