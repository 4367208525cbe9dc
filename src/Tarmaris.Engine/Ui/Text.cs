namespace Tarmaris.Engine;

/// <summary>
/// Plain text (never markup). Long text wraps inside the box; with <see cref="ShrinkToFit"/> it also shrinks
/// down to <see cref="MinFontSize"/> so it never overflows.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() { RaycastTarget = false; }

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize { get; set; } = 24f;
    public float MinFontSize { get; set; } = 10f;
    public bool Bold { get; set; }
    public bool Wrap { get; set; } = true;
    public bool ShrinkToFit { get; set; } = true;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Canvas units between glyph rows as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public override string ToString() => $"Text '{_value}' on {GameObject.Name}";
}
