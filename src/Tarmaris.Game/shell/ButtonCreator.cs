using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>A developer test: makes one button from a template on its panel at start.</summary>
public sealed class ButtonCreator : Component
{
    /// <summary>Template path of a button whose first child carries a text.</summary>
    public string buttonTemplate = "";
    public RectTransform? panelToAttachButtonsTo;

    /// <summary>The button made at start.</summary>
    public Button? Created { get; private set; }

    protected override void Start()
    {
        var go = Instantiate(buttonTemplate);
        if (go is null) return;
        if (panelToAttachButtonsTo is not null) go.Transform.SetParent(panelToAttachButtonsTo.Transform, keepWorldPose: true);
        Created = go.GetComponent<Button>();
        Created?.OnClick.AddListener(() => Log.Info("clicked!"), this);
        if (go.Transform.ChildCount > 0 && go.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label)
            label.Value = "This is button text";
    }
}
