using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// The car package's info label: a short message at the top of the screen that hides itself after a few seconds
/// (of real time, so it also goes while the game is paused). The label that wakes last is the one the package uses.
/// </summary>
public sealed class InfoLabel : Component
{
    public const float DefaultSeconds = 2f;

    private float _hideAt = float.NegativeInfinity;

    /// <summary>Where the message is written; the label's own text when unset.</summary>
    public Text? Label { get; set; }

    /// <summary>Faded in and out with the message; none hides just the text.</summary>
    public CanvasGroup? Group { get; set; }

    public bool IsShowing { get; private set; }

    public string Message => Label?.Value ?? "";

    protected override void Awake()
    {
        Label ??= GetComponentInChildren<Text>(includeInactive: true);
        Group ??= GetComponent<CanvasGroup>();
        VehicleScene.For(Host).InfoLabel = this;
        Apply(false);
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; a new message replaces the one shown.</summary>
    public void Show(string text, float seconds = DefaultSeconds)
    {
        if (Label is not null) Label.Value = text ?? "";
        _hideAt = Time.UnscaledTime + (float.IsFinite(seconds) ? MathF.Max(0f, seconds) : DefaultSeconds);
        Apply(true);
    }

    public void Hide() => Apply(false);

    protected override void Update()
    {
        if (IsShowing && Time.UnscaledTime >= _hideAt) Apply(false);
    }

    private void Apply(bool showing)
    {
        IsShowing = showing;
        if (Group is not null) Group.Alpha = showing ? 1f : 0f;
        else if (Label is not null) Label.Enabled = showing;
    }

    /// <summary>Builds a label on a canvas: a dark rounded strip near the top centre.</summary>
    public static InfoLabel Create(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var host = canvas.GameObject.Host;
        var go = host.CreateObject("Info Label", canvas);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(640f, 56f), new Vector2(0f, 96f));
        go.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 16f;
            i.Color = new Color(0.06f, 0.07f, 0.1f, 0.78f);
            i.RaycastTarget = false;
        });
        var group = go.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        var textGo = host.CreateObject("Text", go.Transform);
        textGo.AddComponent<RectTransform>().Stretch(16f, 6f, 16f, 6f);
        var text = textGo.AddComponent<Text>(t =>
        {
            t.FontSize = 24f;
            t.Bold = true;
            t.Color = new Color(1f, 0.97f, 0.88f);
        });
        return go.AddComponent<InfoLabel>(l => { l.Label = text; l.Group = group; });
    }
}
