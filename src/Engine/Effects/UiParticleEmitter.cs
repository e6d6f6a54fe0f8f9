using System.Numerics;

namespace Engine;

/// <summary>
/// Flies a burst of interface images ("coin" by default) from the screen position of a world object to a target
/// rectangle of the HUD. Each coin bursts out a little around the source, then curves into the target; the
/// emitter calls <see cref="CoinArrived"/> as each one lands (the counter punches) and <see cref="BurstCompleted"/>
/// when the last coin of a burst has landed.
/// Put the emitter on an interface element (its coins are drawn as its children, so it should cover the canvas
/// unscaled, e.g. stretched). While coins leave, the start follows the source object.
/// <see cref="Play"/> while a burst runs starts a new burst from the current source; coins already flying still
/// land, so no reward is ever shown short.
/// </summary>
public class UiParticleEmitter : Behaviour
{
    private struct Coin
    {
        public int Burst;
        public float Age;      // negative while waiting for its turn
        public Vector2 Start;  // canvas units, fixed when it leaves
        public Vector2 Spread; // burst offset from the start
        public RectTransform Rect;
        public Image Image;
    }

    private readonly List<Coin> _flying = new();
    private readonly Stack<(RectTransform rect, Image image)> _pool = new();
    private readonly List<(int burst, int total, int left)> _bursts = new();
    private int _burstCounter;
    private uint _rng = 0x2545F491u;
    private Vector2 _lastSource;

    /// <summary>The world object the coins come from.</summary>
    public Transform? Source { get; set; }

    /// <summary>Where the coins go (its centre).</summary>
    public RectTransform? Target { get; set; }

    public int Count { get; set; } = 10;

    /// <summary>Seconds of one coin's flight.</summary>
    public float FlightTime { get; set; } = 0.8f;

    /// <summary>Seconds between two coins leaving.</summary>
    public float Interval { get; set; } = 0.03f;

    /// <summary>How far (canvas units) coins scatter around the source before heading for the target.</summary>
    public float Spread { get; set; } = 140f;

    public string Sprite { get; set; } = "coin";
    public Vector2 CoinSize { get; set; } = new(72f, 72f);
    public Color CoinColor { get; set; } = Color.White;

    public bool IgnoreTimeScale { get; set; }

    /// <summary>Called with the index of the coin within its burst as it reaches the target.</summary>
    public event Action<int>? CoinArrived;

    /// <summary>Called once when every coin of a burst has landed.</summary>
    public event Action? BurstCompleted;

    public bool IsPlaying => _flying.Count > 0;
    public int CoinsInFlight => _flying.Count;

    /// <summary>Seeds the emitter's own generator (the shared game random is never touched).</summary>
    public void Seed(uint seed) => _rng = seed == 0 ? 0x2545F491u : seed;

    /// <summary>Sets the source, then plays.</summary>
    public void Play(Transform source)
    {
        Source = source;
        Play();
    }

    public void Play()
    {
        if (Count <= 0) return;
        int burst = ++_burstCounter;
        _bursts.Add((burst, Count, Count));
        _lastSource = SourcePoint();
        for (int i = 0; i < Count; i++)
        {
            var (rect, image) = _pool.Count > 0 ? _pool.Pop() : MakeCoin();
            ApplyLook(image, rect);
            float angle = Next() * MathF.Tau;
            float dist = Spread * (0.35f + 0.65f * MathF.Sqrt(Next()));
            _flying.Add(new Coin
            {
                Burst = burst,
                Age = -i * Interval,
                Start = _lastSource,
                Spread = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist,
                Rect = rect,
                Image = image,
            });
            rect.GameObject.SetActive(false);
        }
    }

    /// <summary>Removes every coin at once without calling anything.</summary>
    public void Clear()
    {
        foreach (var c in _flying) Recycle(c.Rect, c.Image);
        _flying.Clear();
        _bursts.Clear();
    }

    protected internal override void Update()
    {
        if (_flying.Count == 0) return;
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _lastSource = SourcePoint();
        var target = TargetPoint();
        var origin = OwnOrigin();
        float flight = MathF.Max(0.01f, FlightTime);
        for (int i = 0; i < _flying.Count; i++)
        {
            var c = _flying[i];
            bool waiting = c.Age < 0f;
            c.Age += dt;
            if (c.Age < 0f) { _flying[i] = c; continue; }
            if (waiting)
            {
                c.Start = _lastSource; // leaves from where the source is now
                c.Rect.GameObject.SetActive(true);
            }
            float t = c.Age / flight;
            if (t >= 1f)
            {
                _flying.RemoveAt(i--);
                Recycle(c.Rect, c.Image);
                Arrive(c.Burst);
                continue;
            }
            c.Rect.AnchoredPosition = PathPoint(c.Start, c.Spread, target, t) - origin;
            float s = t < 0.15f ? 0.4f + 0.6f * (t / 0.15f) : (t > 0.85f ? 1f - 0.3f * ((t - 0.85f) / 0.15f) : 1f);
            c.Rect.Transform.LocalScale = new Vector3(s, s, 1f);
            _flying[i] = c;
        }
    }

    /// <summary>
    /// The coin's canvas position at flight fraction t: a quadratic curve from the start through a control point
    /// pushed out by the spread, into the target; slow at the burst, fast into the counter.
    /// </summary>
    public static Vector2 PathPoint(Vector2 start, Vector2 spread, Vector2 target, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = t * t; // ease in: the scatter lingers, the run to the counter is quick
        var control = start + spread * 2f;
        float a = 1f - u;
        return a * a * start + 2f * a * u * control + u * u * target;
    }

    private void Arrive(int burst)
    {
        for (int b = 0; b < _bursts.Count; b++)
        {
            if (_bursts[b].burst != burst) continue;
            var (id, total, left) = _bursts[b];
            left--;
            if (left <= 0) _bursts.RemoveAt(b);
            else _bursts[b] = (id, total, left);
            CoinArrived?.Invoke(total - 1 - left);
            if (left <= 0) BurstCompleted?.Invoke();
            return;
        }
    }

    private (RectTransform, Image) MakeCoin()
    {
        var go = new GameObject("Coin", Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        go.SetActive(false);
        return (rect, image);
    }

    private void Recycle(RectTransform rect, Image image)
    {
        if (rect.IsDestroyed) return;
        rect.GameObject.SetActive(false);
        _pool.Push((rect, image));
    }

    private Canvas? OwnCanvas => GetComponentInParent<Canvas>();

    /// <summary>The source's place on the canvas; the last known place once it is gone or behind the camera.</summary>
    private Vector2 SourcePoint()
    {
        var canvas = OwnCanvas;
        if (canvas is null || Source is not { IsDestroyed: false } src) return _lastSource;
        return UiProjection.TryWorldToCanvas(canvas, src.Position, out var p) ? p : _lastSource;
    }

    private Vector2 TargetPoint()
    {
        if (Target is not { IsDestroyed: false } t) return _lastSource;
        return t.GetCanvasRect().Center;
    }

    /// <summary>Top-left of this element in canvas units: coins are anchored there.</summary>
    private Vector2 OwnOrigin()
    {
        var rect = GetComponent<RectTransform>();
        return rect is null ? Vector2.Zero : rect.GetCanvasRect().Min;
    }

    private float Next() => MathX.NextUnit(ref _rng);

    private void ApplyLook(Image image, RectTransform rect)
    {
        image.Sprite = Sprite;
        image.Color = CoinColor;
        rect.SizeDelta = CoinSize;
    }
}
