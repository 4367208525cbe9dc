using Tarmaris.Engine;

namespace Tarmaris.Game.Multiplayer;

/// <summary>What the chat views share: a received line made safe to show, and a container that keeps its last lines.</summary>
public static class ChatLines
{
    /// <summary>Longest nickname or message a chat line shows; a longer one is cut.</summary>
    public const int MaxShownLength = 200;

    /// <summary>A peer's text as one plain line: control characters (line breaks included) become spaces, the rest is cut.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = text.Length > MaxShownLength ? text.AsSpan(0, MaxShownLength).ToArray() : text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars);
    }

    /// <summary>Adds a copy of the line template under the container with the text, then drops the oldest past <paramref name="keep"/>.</summary>
    public static void Add(GameHost host, Transform container, string lineTemplate, string text, Color? color, int keep)
    {
        if (host.Templates.Instantiate(lineTemplate, container) is not { } line) return;
        if (line.GetComponentInChildren<Text>(includeInactive: true) is { } t)
        {
            t.Value = text;
            if (color is { } c) t.Color = c;
        }
        var lines = Lines(container);
        if (lines.Count > keep) host.Destroy(lines[0]);
    }

    /// <summary>The lines a container holds now (those already removed this frame not counted), oldest first.</summary>
    public static List<GameObject> Lines(Transform container) =>
        container.Children.Select(c => c.GameObject).Where(g => !g.IsPendingDestroy && !g.IsDestroyed).ToList();
}
