using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>A control the player can point at and use. A control that is not interactable draws greyed.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The image whose colour shows hover, press and disabled states (usually on the same object).</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, active, alive, and not inside a non-interactable canvas group.</summary>
    public bool IsUsable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled || GameObject.IsPendingDestroy) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    /// <summary>The tint for the current state, multiplied onto the target graphic's colour by the window.</summary>
    public Color StateTint => !IsUsable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    internal virtual void PointerDown(Vector2 canvasPoint) { }
    internal virtual void PointerDrag(Vector2 canvasPoint) { }
    internal virtual void PointerClick() { }
}
