using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.VehicleEntry;

/// <summary>
/// The on-screen get-in / get-out button: shown while the active player stands at a car or sits in one, labelled
/// for what it will do, and pressing it takes the package's own road (<see cref="VehicleEntrySystem.Interact"/>).
/// </summary>
public sealed class InteractionButton : Component
{
    public const string GetInText = "Get In";
    public const string GetOutText = "Get Out";

    public Button? Button { get; set; }
    public Text? Label { get; set; }
    public CanvasGroup? Group { get; set; }

    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        Button ??= GetComponent<Button>();
        Label ??= GetComponentInChildren<Text>(includeInactive: true);
        Group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        Button?.OnClick.AddListener(Press, this);
        Refresh();
    }

    public void Press() => VehicleEntrySystem.For(Host).Interact();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var player = VehicleEntrySystem.For(Host).ActivePlayer;
        var inCar = player is { IsInVehicle: true };
        IsShown = inCar || player?.TargetedVehicle is not null;
        if (Group is not null)
        {
            Group.Alpha = IsShown ? 1f : 0f;
            Group.Interactable = IsShown;
            Group.BlocksRaycasts = IsShown;
        }
        if (Label is not null) Label.Value = inCar ? GetOutText : GetInText;
    }

    /// <summary>Builds the button at the right edge of a canvas, above the middle.</summary>
    public static InteractionButton Create(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var host = canvas.GameObject.Host;
        var go = host.CreateObject("Interaction Button", canvas);
        go.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(180f, 72f), new Vector2(-40f, -60f));
        go.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 20f; i.Color = new Color(0.98f, 0.62f, 0.12f); });
        var button = go.AddComponent<Button>();
        var textGo = host.CreateObject("Text", go.Transform);
        textGo.AddComponent<RectTransform>().Stretch(8f, 4f, 8f, 4f);
        var text = textGo.AddComponent<Text>(t => { t.FontSize = 26f; t.Bold = true; t.Color = new Color(0.08f, 0.06f, 0.04f); t.Value = GetInText; });
        return go.AddComponent<InteractionButton>(b => { b.Button = button; b.Label = text; });
    }
}
