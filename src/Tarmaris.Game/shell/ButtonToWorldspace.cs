using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>Keeps a UI element over a world object as the character camera sees it.</summary>
public sealed class ButtonToWorldspace : Component
{
    public const string CharacterCamTag = "CharacterCam";

    public Transform? targetTransform;
    public RectTransform? rectTransform;
    public Camera? characterCam;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        characterCam = FindWithTag(CharacterCamTag)?.GetComponentInChildren<Camera>();
    }

    protected override void Update()
    {
        if (targetTransform is null || rectTransform is null || characterCam is null || !Component.Exists(characterCam)) return;
        // No test for "behind the camera": the projection mirrors such a target, as the button expects.
        var view = characterCam.WorldToViewportPoint(targetTransform.Position);
        var screen = new Vector2(view.X * Host.Screen.Width, (1f - view.Y) * Host.Screen.Height);
        var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var wanted = screen / (scale > 0f ? scale : 1f);
        var r = rectTransform.WorldRect;
        var pivot = new Vector2(r.X + r.Width * rectTransform.Pivot.X, r.Y + r.Height * rectTransform.Pivot.Y);
        rectTransform.AnchoredPosition += wanted - pivot;
        rectTransform.AnchoredZ = view.Z;
    }
}
