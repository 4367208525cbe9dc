using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.PrizeWheel;

/// <summary>
/// A prize wheel drawn from UI images: one coloured slice per piece (a circle image filled radially to its share
/// and turned to its place), separators, a caption and icon per slice, a rim, a hub and a pointer at twelve
/// o'clock. <see cref="Spin"/> picks a piece by weight, turns the wheel with an ease-out so that piece stops under
/// the pointer, and calls the start callback at once and the end callback with the piece when it stops.
/// The wheel's angles are degrees clockwise from twelve o'clock. The UI draws a radial fill from twelve o'clock
/// clockwise and turns an image counter-clockwise for a positive rotation, so a slice at a clockwise angle gets
/// the negative of it as its rotation.
/// </summary>
public sealed class PickerWheel : Component
{
    private static readonly Color[] DefaultPalette =
    {
        Color.FromHex("#FF7A1AFF"), Color.FromHex("#2E3A5CFF"), Color.FromHex("#FFC928FF"), Color.FromHex("#1F8FBFFF"),
        Color.FromHex("#E0453AFF"), Color.FromHex("#35C46AFF"), Color.FromHex("#A77BFFFF"), Color.FromHex("#3A4666FF"),
    };

    private IReadOnlyList<WheelPiece> _pieces = Array.Empty<WheelPiece>();
    private readonly List<Image> _slices = new();
    private readonly List<Image> _separators = new();
    private readonly List<RectTransform> _labels = new();
    private Action? _onStart;
    private Action<WheelPiece>? _onEnd;
    private float _elapsed;
    private float _from;
    private float _to;
    private int _target = -1;
    private bool _built;
    private bool _awake;
    private int _underPointer = -1;

    // ---- scene data ----

    /// <summary>Seconds one spin turns.</summary>
    public float SpinDuration { get; set; } = 5f;

    /// <summary>Whole turns before the wheel settles on the picked piece.</summary>
    public int FullTurns { get; set; } = 6;

    /// <summary>Where picks come from; the engine's random source when not set.</summary>
    public IWheelRandom? RandomSource { get; set; }

    public Color RimColor { get; set; } = Color.FromHex("#0E1322FF");
    public Color RimAccent { get; set; } = Color.FromHex("#FFC928FF");
    public Color HubColor { get; set; } = Color.FromHex("#141A2BFF");
    public Color PointerColor { get; set; } = Color.FromHex("#F4F6FBFF");
    public Color CaptionColor { get; set; } = Color.FromHex("#F4F6FBFF");
    public float CaptionSize { get; set; } = 17f;

    /// <summary>Picture in the hub (an icon name), or none.</summary>
    public string? HubIcon { get; set; } = "icon:spin";

    /// <summary>Plays the click of each slice passing the pointer and the stop's chime; silent when not set.</summary>
    public AudioSource? Sound { get; set; }

    public AudioClip? TickClip { get; set; }
    public AudioClip? StopClip { get; set; }

    // ---- state ----

    public IReadOnlyList<WheelPiece> Pieces => _pieces;

    /// <summary>True from a spin's start until its end callback has been called.</summary>
    public bool IsSpinning { get; private set; }

    /// <summary>The wheel's turn in degrees clockwise (0 to 360 while idle).</summary>
    public float Angle { get; private set; }

    /// <summary>The piece the running spin will stop on, or the last one it stopped on; -1 before any spin.</summary>
    public int TargetIndex => _target;

    /// <summary>How far the running spin is, 0 to 1.</summary>
    public float Progress => IsSpinning && SpinDuration > 0f ? MathUtil.Clamp01(_elapsed / SpinDuration) : IsSpinning ? 0f : 1f;

    /// <summary>Replaces the pieces (checked first) and redraws the wheel. Not while it turns.</summary>
    public void SetPieces(IEnumerable<WheelPiece> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        if (IsSpinning) throw new InvalidOperationException("the wheel's pieces can not change while it turns");
        _pieces = WheelPieces.Validate(pieces.ToArray(), "prize wheel");
        Angle = 0f;
        _target = -1;
        if (_awake) Build();
    }

    /// <summary>Sets the callback of the next spin's start, replacing the previous one.</summary>
    public void OnSpinStart(Action? callback) => _onStart = callback;

    /// <summary>Sets the callback of the next spin's end, replacing the previous one.</summary>
    public void OnSpinEnd(Action<WheelPiece>? callback) => _onEnd = callback;

    /// <summary>
    /// Starts a spin unless one is running: the start callback runs at once, a piece is picked by weight and the
    /// wheel turns onto it; when it stops, the end callback gets the piece and both callbacks are cleared.
    /// Returns whether a spin started.
    /// </summary>
    public bool Spin()
    {
        if (IsSpinning) return false;
        if (_pieces.Count == 0)
        {
            Log.Warning($"The prize wheel on '{GameObject.Name}' has no pieces; it does not spin.");
            return false;
        }
        var random = RandomSource ??= new GameWheelRandom(Random);
        _target = WheelPieces.PickIndex(_pieces, random);
        IsSpinning = true;
        _elapsed = 0f;
        _from = Angle;
        _to = StopAngle(_target, _from, random);
        Run(_onStart, "start");
        if (SpinDuration <= 0f) Finish();
        return true;
    }

    /// <summary>The index of the piece under the pointer at the wheel's present turn.</summary>
    public int PieceUnderPointer()
    {
        if (_pieces.Count == 0) return -1;
        var share = 360f / _pieces.Count;
        var a = Normalize(-Angle);
        return Math.Min(_pieces.Count - 1, (int)(a / share));
    }

    /// <summary>Ease-out (cubic): fast at first, settling gently.</summary>
    public static float EaseOut(float t)
    {
        t = MathUtil.Clamp01(t);
        var u = 1f - t;
        return 1f - u * u * u;
    }

    protected override void Awake()
    {
        _awake = true;
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
        if (_pieces.Count > 0) Build();
    }

    protected override void Update()
    {
        if (!IsSpinning) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= SpinDuration) { Finish(); return; }
        Angle = _from + (_to - _from) * EaseOut(_elapsed / SpinDuration);
        Layout();
        var under = PieceUnderPointer();
        if (under != _underPointer)
        {
            _underPointer = under;
            Play(TickClip);
        }
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && Sound is not null && Component.Exists(Sound)) Sound.PlayOneShot(clip);
    }

    private void Finish()
    {
        Angle = Normalize(_to);
        Layout();
        IsSpinning = false;
        _underPointer = PieceUnderPointer();
        Play(StopClip);
        var piece = _pieces[_target];
        var end = _onEnd;
        // Cleared before the call, so an end callback may set up the next spin's callbacks.
        _onStart = null;
        _onEnd = null;
        if (end is not null) Run(() => end(piece), "end");
    }

    private void Run(Action? callback, string which)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Log.Error($"The prize wheel's spin-{which} callback failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    /// <summary>A turn past <paramref name="from"/> that puts a random point inside the piece's slice under the pointer.</summary>
    private float StopAngle(int index, float from, IWheelRandom random)
    {
        var share = 360f / _pieces.Count;
        var jitter = (float)(Math.Clamp(random.NextDouble(), 0d, 1d) - 0.5d) * share * 0.7f;
        var settle = Normalize(-(index + 0.5f) * share - jitter);
        var ahead = Normalize(settle - Normalize(from));
        return from + Math.Max(0, FullTurns) * 360f + ahead;
    }

    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    // ---- drawing ----

    private float Diameter
    {
        get
        {
            var size = GetComponent<RectTransform>()!.SizeDelta;
            var d = MathF.Min(size.X, size.Y);
            return d > 0f ? d : 400f;
        }
    }

    /// <summary>Builds the wheel's images under its object (again after new pieces).</summary>
    private void Build()
    {
        foreach (var child in Transform.Children.ToArray()) Destroy(child.GameObject);
        _slices.Clear();
        _separators.Clear();
        _labels.Clear();

        var d = Diameter;
        var center = new Vector2(0.5f, 0.5f);
        Disc("Rim", d + 26f, RimAccent);
        Disc("RimInner", d + 12f, RimColor);

        var slicesRoot = Node("Slices", center, new Vector2(d, d));
        var share = 1f / _pieces.Count;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            var slice = Add<Image>(Node($"Slice {i}", center, new Vector2(d, d), slicesRoot), img =>
            {
                img.Shape = ImageShape.Circle;
                img.FillMethod = FillMethod.Radial360;
                img.FillAmount = share;
                img.Color = piece.SliceColor ?? DefaultPalette[i % DefaultPalette.Length];
                img.RaycastTarget = false;
            });
            _slices.Add(slice);
        }

        // A separator is a thin bar through the centre: it marks two slice edges at once.
        if (_pieces.Count % 2 == 0)
        {
            for (var i = 0; i < _pieces.Count / 2; i++)
                _separators.Add(Add<Image>(Node($"Separator {i}", center, new Vector2(3f, d), slicesRoot), img =>
                {
                    img.Color = RimColor.WithAlpha(0.85f);
                    img.RaycastTarget = false;
                }));
        }

        var labelSize = new Vector2(MathF.Min(130f, d * 0.3f), 56f);
        for (var i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            var label = Node($"Label {i}", center, labelSize, slicesRoot);
            if (piece.Icon is { } icon)
            {
                Add<Image>(Node("Icon", new Vector2(0.5f, 0f), new Vector2(24f, 24f), label), img =>
                {
                    img.Sprite = icon;
                    img.RaycastTarget = false;
                });
            }
            var caption = Node("Caption", new Vector2(0.5f, 1f), new Vector2(labelSize.X, piece.Icon is null ? labelSize.Y : 30f), label);
            Add<Text>(caption, t =>
            {
                t.Value = piece.ShownText;
                t.FontSize = CaptionSize;
                t.MinFontSize = 10f;
                t.Bold = true;
                t.Color = CaptionColor;
                t.Alignment = TextAnchor.MiddleCenter;
            });
            _labels.Add(label);
        }

        Disc("Hub", d * 0.22f + 8f, RimAccent);
        var hub = Disc("HubInner", d * 0.22f, HubColor);
        if (HubIcon is { } hubIcon)
            Add<Image>(Node("HubIcon", center, new Vector2(d * 0.11f, d * 0.11f), hub.Transform), img =>
            {
                img.Sprite = hubIcon;
                img.Color = RimAccent;
                img.RaycastTarget = false;
            });

        // The pointer: a turned square whose lower corner dips into the rim at twelve o'clock, with a cap.
        var pointer = Node("Pointer", new Vector2(0.5f, 0f), new Vector2(34f, 34f));
        pointer.AnchoredPosition = new Vector2(0f, -6f);
        Add<Image>(pointer, img =>
        {
            img.Shape = ImageShape.RoundedRectangle;
            img.CornerRadius = 5f;
            img.Rotation = 45f;
            img.Color = PointerColor;
            img.RaycastTarget = false;
        });
        var cap = Node("PointerCap", new Vector2(0.5f, 0.5f), new Vector2(16f, 16f), pointer);
        Add<Image>(cap, img => { img.Shape = ImageShape.Circle; img.Color = RimAccent; img.RaycastTarget = false; });

        _built = true;
        Layout();
    }

    /// <summary>Turns the slices and moves the captions to the wheel's present angle.</summary>
    private void Layout()
    {
        if (!_built) return;
        var n = _pieces.Count;
        var share = 360f / n;
        var radius = Diameter * 0.5f * 0.64f;
        for (var i = 0; i < _slices.Count; i++) _slices[i].Rotation = -(Angle + i * share);
        for (var i = 0; i < _separators.Count; i++) _separators[i].Rotation = -(Angle + i * share);
        for (var i = 0; i < _labels.Count; i++)
        {
            var a = (Angle + (i + 0.5f) * share) * MathUtil.Deg2Rad;
            _labels[i].AnchoredPosition = new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
        }
    }

    private Image Disc(string name, float size, Color color) =>
        Add<Image>(Node(name, new Vector2(0.5f, 0.5f), new Vector2(size, size)), img =>
        {
            img.Shape = ImageShape.Circle;
            img.Color = color;
            img.RaycastTarget = false;
        });

    private RectTransform Node(string name, Vector2 anchor, Vector2 size, Transform? parent = null)
    {
        var go = Host.CreateObject(name, parent ?? Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        return rt;
    }

    private RectTransform Node(string name, Vector2 anchor, Vector2 size, RectTransform parent) => Node(name, anchor, size, parent.Transform);

    private static T Add<T>(RectTransform node, Action<T> setup) where T : Component, new() => node.GameObject.AddComponent(setup);
}
