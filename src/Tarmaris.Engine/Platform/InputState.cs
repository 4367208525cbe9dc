using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// Input of the current frame. The window (or a test) writes the raw state at any time; the frame loop
/// latches it once per frame, so "pressed this frame" holds for exactly one frame. Positions are window
/// pixels from the top-left corner. A held primary mouse button also reads as one touch.
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;
    private readonly HashSet<Key> _rawKeys = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly bool[] _rawButtons = new bool[Buttons];
    private readonly bool[] _buttons = new bool[Buttons];
    private readonly bool[] _buttonsDown = new bool[Buttons];
    private readonly bool[] _buttonsUp = new bool[Buttons];
    private readonly List<char> _rawText = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private Vector2 _rawPointer;
    private Vector2 _previousPointer;
    private float _rawScroll;
    private Touch[] _touches = Array.Empty<Touch>();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame (for the focused text input).</summary>
    public string TextTyped { get; private set; } = "";

    /// <summary>Pixels of pointer movement per unit of the "Mouse X" and "Mouse Y" axes.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    // Raw feed, written by the window or a test.
    public void SetPointer(Vector2 position) => _rawPointer = position;
    public void SetButton(int button, bool down) { if (button is >= 0 and < Buttons) _rawButtons[button] = down; }
    public void SetKey(Key key, bool down) { if (down) _rawKeys.Add(key); else _rawKeys.Remove(key); }
    public void AddText(char c) { if (!char.IsControl(c)) _rawText.Add(c); }
    public void AddScroll(float amount) => _rawScroll += amount;

    internal void Latch(float unscaledDelta)
    {
        _down.Clear();
        _up.Clear();
        foreach (var k in _rawKeys) if (!_keys.Contains(k)) _down.Add(k);
        foreach (var k in _keys) if (!_rawKeys.Contains(k)) _up.Add(k);
        _keys.Clear();
        _keys.UnionWith(_rawKeys);

        for (var i = 0; i < Buttons; i++)
        {
            _buttonsDown[i] = _rawButtons[i] && !_buttons[i];
            _buttonsUp[i] = !_rawButtons[i] && _buttons[i];
            _buttons[i] = _rawButtons[i];
        }

        _previousPointer = PointerPosition;
        PointerPosition = _rawPointer;
        PointerDelta = PointerPosition - _previousPointer;
        ScrollDelta = _rawScroll;
        _rawScroll = 0f;
        TextTyped = new string(_rawText.ToArray());
        _rawText.Clear();

        _axes["Mouse X"] = PointerDelta.X * PointerAxisScale;
        // Screen y grows downwards; the axis is positive upwards.
        _axes["Mouse Y"] = -PointerDelta.Y * PointerAxisScale;
        _axes["Mouse ScrollWheel"] = ScrollDelta;
        Ramp("Horizontal", Key.D, Key.Right, Key.A, Key.Left, unscaledDelta);
        Ramp("Vertical", Key.W, Key.Up, Key.S, Key.Down, unscaledDelta);

        if (_buttonsDown[0]) _touches = new[] { new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began) };
        else if (_buttons[0]) _touches = new[] { new Touch(0, PointerPosition, PointerDelta, PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved) };
        else if (_buttonsUp[0]) _touches = new[] { new Touch(0, PointerPosition, PointerDelta, TouchPhase.Ended) };
        else _touches = Array.Empty<Touch>();
    }

    private void Ramp(string axis, Key pos1, Key pos2, Key neg1, Key neg2, float dt)
    {
        var target = (_keys.Contains(pos1) || _keys.Contains(pos2) ? 1f : 0f) - (_keys.Contains(neg1) || _keys.Contains(neg2) ? 1f : 0f);
        var current = _axes.GetValueOrDefault(axis);
        // Snap through zero when reversing, then ramp at 3 units a second.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        _axes[axis] = MathUtil.MoveTowards(current, target, 3f * dt);
    }

    public bool GetKey(Key key) => _keys.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);
    public bool AnyKeyDown => _down.Count > 0 || _buttonsDown.Any(b => b);

    public bool GetMouseButton(int button) => button is >= 0 and < Buttons && _buttons[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && _buttonsUp[button];

    /// <summary>A named axis: "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Horizontal", "Vertical"; unknown names read 0.</summary>
    public float GetAxis(string name) => _axes.GetValueOrDefault(name);

    /// <summary>Overrides an axis for this frame (on-screen controls write steering this way).</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    public int TouchCount => _touches.Length;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    // Test helpers: a whole click or key press is written raw and latched by the next frames.
    public void PressKey(Key key) => SetKey(key, true);
    public void ReleaseKey(Key key) => SetKey(key, false);
}
