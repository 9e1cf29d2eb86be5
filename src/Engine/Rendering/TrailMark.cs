using System.Numerics;

namespace Vexa.Engine;

/// <summary>
/// Leaves a flat ribbon on the ground behind its object (tyre marks). The ribbon is a separate scene
/// object, so the marks already laid stay where they are when the carrier is detached, hidden or destroyed.
/// </summary>
public sealed class TrailMark : Component
{
    private TrailRibbon? _ribbon;
    private bool _stripOpen;
    private Vector3 _last;

    public float Width { get; set; } = 0.3f;
    public Color Color { get; set; } = new(0.08f, 0.08f, 0.08f, 0.6f);
    /// <summary>A new point is laid once the carrier has moved this far.</summary>
    public float MinDistance { get; set; } = 0.25f;
    /// <summary>Oldest points are dropped beyond this many.</summary>
    public int MaxPoints { get; set; } = 2000;
    /// <summary>Seconds a point stays before it fades out; 0 keeps marks until the scene unloads.</summary>
    public float Lifetime { get; set; }
    /// <summary>Height above the carrier's position the ribbon is laid at.</summary>
    public float Lift { get; set; } = 0.04f;

    /// <summary>While false no marks are laid; turning it back on starts a new strip.</summary>
    public bool Emitting
    {
        get => _emitting;
        set { if (_emitting != value) { _emitting = value; _stripOpen = false; } }
    }
    private bool _emitting = true;

    /// <summary>The ribbon holding the marks of this carrier (made with the carrier, shown from the first mark on).</summary>
    public TrailRibbon? Ribbon => _ribbon;
    private bool _ribbonHidden;

    // The ribbon is made up front and kept hidden until the first mark, so laying marks during a race builds nothing.
    protected override void Awake() => Prepare();

    /// <summary>Makes the hidden ribbon now (also while this object is still inactive); nothing when one exists.</summary>
    public void Prepare()
    {
        if (Screen.SkipsDrawingWork || _ribbon != null) return;
        _ribbon = MakeRibbon(active: false);
        _ribbonHidden = true;
    }

    private TrailRibbon MakeRibbon(bool active)
    {
        var go = new GameObject(GameObject.Name + " marks");
        if (!active) go.SetActive(false);
        return go.AddComponent<TrailRibbon>();
    }

    protected override void OnEnable() => _stripOpen = false;
    protected override void OnDisable() => _stripOpen = false;

    protected override void LateUpdate()
    {
        if (!_emitting || Screen.SkipsDrawingWork) return;
        var pos = Transform.Position + Transform.Up * Lift;
        if (_ribbon == null || _ribbon.IsDestroyed)
        {
            _ribbon = MakeRibbon(active: true);
            _ribbonHidden = false;
            _stripOpen = false;
        }
        else if (_ribbonHidden)
        {
            _ribbon.GameObject.SetActive(true);
            _ribbonHidden = false;
            _stripOpen = false;
        }
        _ribbon.Color = Color; _ribbon.Width = Width; _ribbon.MaxPoints = MaxPoints; _ribbon.Lifetime = Lifetime;
        if (!_stripOpen)
        {
            _ribbon.BeginStrip(pos, Transform.Up, Time.GameTime);
            _stripOpen = true;
            _last = pos;
            return;
        }
        if (Vector3.DistanceSquared(pos, _last) < MinDistance * MinDistance) return;
        _ribbon.AddPoint(pos, Transform.Up, Time.GameTime);
        _last = pos;
    }

    /// <summary>The next mark starts a new strip (the carrier was moved away from where it laid the last one).</summary>
    public void BreakStrip() => _stripOpen = false;

    /// <summary>Removes every mark laid so far.</summary>
    public void Clear()
    {
        _ribbon?.Clear();
        _stripOpen = false;
    }
}

/// <summary>Points of ground ribbons, in strips; drawn flat, across each point's up and travel direction.</summary>
public sealed class TrailRibbon : Component, IRegistered
{
    public struct Point
    {
        public Vector3 Position;
        public Vector3 Up;
        public float Time;
        /// <summary>True for the first point of a strip (no quad joins it to the point before).</summary>
        public bool StripStart;
    }

    private PointRing? _points;

    int IRegistered.RegistryIndex { get; set; } = -1;

    public Color Color { get; set; } = new(0.08f, 0.08f, 0.08f, 0.6f);
    public float Width { get; set; } = 0.3f;
    public int MaxPoints { get; set; } = 2000;
    public float Lifetime { get; set; }
    public IReadOnlyList<Point> Points => Ring;

    private PointRing Ring => _points ??= new PointRing(EngineSystems.For(GameObject.Runtime).TrailChunks);

    protected override void OnEnable() => EngineSystems.For(GameObject.Runtime).Trails.Add(this);
    protected override void OnDisable() => EngineSystems.For(GameObject.Runtime).Trails.Remove(this);
    protected override void OnDestroy() => _points?.Clear();

    protected override void Update()
    {
        if (Lifetime <= 0 || _points == null || _points.Count == 0) return;
        float now = Time.GameTime;
        int drop = 0;
        while (drop < _points.Count && now - _points[drop].Time > Lifetime) drop++;
        if (drop > 0) RemoveFront(drop);
    }

    internal void BeginStrip(Vector3 p, Vector3 up, float time) => Add(new Point { Position = p, Up = up, Time = time, StripStart = true });
    internal void AddPoint(Vector3 p, Vector3 up, float time) => Add(new Point { Position = p, Up = up, Time = time });

    private void Add(Point p)
    {
        var ring = Ring;
        ring.Add(p);
        if (ring.Count > Math.Max(2, MaxPoints)) RemoveFront(ring.Count - Math.Max(2, MaxPoints));
    }

    private void RemoveFront(int n)
    {
        var ring = Ring;
        ring.RemoveFront(n);
        if (ring.Count > 0) ring.First.StripStart = true;
    }

    public void Clear() => _points?.Clear();

    /// <summary>Opacity factor of a point (fades over the last fifth of its life when a lifetime is set).</summary>
    public float Fade(int i, float now)
    {
        if (Lifetime <= 0) return 1;
        float left = Lifetime - (now - Ring[i].Time);
        return Mathf.Clamp01(left / (Lifetime * 0.2f));
    }

    /// <summary>
    /// The points, oldest first, in fixed-size chunks taken from and given back to the game's shared store: marks
    /// fade at one end while they are laid at the other, so a race under way keeps reusing the same chunks.
    /// </summary>
    private sealed class PointRing(TrailChunkStore store) : IReadOnlyList<Point>
    {
        private readonly List<Point[]> _chunks = new();
        private int _start; // index of the oldest point in the first chunk
        public int Count { get; private set; }

        public Point this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                int at = _start + index;
                return _chunks[at / TrailChunkStore.ChunkSize][at % TrailChunkStore.ChunkSize];
            }
        }

        public ref Point First => ref _chunks[0][_start];

        public void Add(Point p)
        {
            int at = _start + Count;
            if (at / TrailChunkStore.ChunkSize == _chunks.Count) _chunks.Add(store.Take());
            _chunks[at / TrailChunkStore.ChunkSize][at % TrailChunkStore.ChunkSize] = p;
            Count++;
        }

        public void RemoveFront(int n)
        {
            n = Math.Min(n, Count);
            Count -= n;
            _start += n;
            if (Count == 0) { Clear(); return; }
            int spent = _start / TrailChunkStore.ChunkSize;
            for (int i = 0; i < spent; i++) store.Give(_chunks[i]);
            _chunks.RemoveRange(0, spent);
            _start -= spent * TrailChunkStore.ChunkSize;
        }

        public void Clear()
        {
            foreach (var chunk in _chunks) store.Give(chunk);
            _chunks.Clear();
            _start = 0;
            Count = 0;
        }

        public IEnumerator<Point> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>Chunks of trail points no ribbon uses at the moment, shared by the ribbons of one game.</summary>
internal sealed class TrailChunkStore
{
    public const int ChunkSize = 64;
    /// <summary>Chunks made at once when the store runs dry: the first batch holds the marks of a whole race.</summary>
    private const int FirstBatch = 160, LaterBatch = 32;
    private readonly Stack<TrailRibbon.Point[]> _free = new();
    private int _made;

    public TrailRibbon.Point[] Take()
    {
        if (_free.Count == 0)
        {
            int n = _made == 0 ? FirstBatch : LaterBatch;
            for (int i = 0; i < n; i++) _free.Push(new TrailRibbon.Point[ChunkSize]);
            _made += n;
        }
        return _free.Pop();
    }
    public void Give(TrailRibbon.Point[] chunk) => _free.Push(chunk);
}
