using Tarmaris.Engine;

namespace Tarmaris.App;

/// <summary>
/// Plays a scripted run's clicks and held keys in order: a step starts at its frame or, when the one before is still
/// running or its button is not shown yet (a room still being joined), as soon after as it can.
/// </summary>
internal sealed class ScriptRunner(GameHost host, IReadOnlyList<ScriptStep> steps)
{
    private int _next;
    private int _holdLeft;
    private Key? _held;

    public bool Done => _next >= steps.Count && _holdLeft == 0;

    /// <summary>The steps not run by the end of the run, for its report.</summary>
    public IEnumerable<ScriptStep> Unfinished => steps.Skip(_next);

    /// <summary>Before frame <paramref name="frame"/>, after the window's own input was fed.</summary>
    public void BeforeFrame(int frame)
    {
        if (_holdLeft > 0)
        {
            host.Input.SetKey(_held!.Value, true);
            if (--_holdLeft == 0) _held = null;
            return;
        }
        if (_next >= steps.Count || frame < steps[_next].Frame) return;
        var step = steps[_next];
        if (step.Key is { } key)
        {
            _next++;
            _held = key;
            _holdLeft = step.Frames;
            host.Log.Info($"Script: {key} held from frame {frame} for {step.Frames} frames.");
            BeforeFrame(frame);
            return;
        }
        var button = host.FindObjectsOfType<Button>().FirstOrDefault(b => b.Name == step.Name && b.IsUsable);
        if (button is null) return;
        _next++;
        host.Log.Info($"Script: {step.Name} clicked at frame {frame}.");
        if (!button.Click()) host.Log.Error($"The button '{step.Name}' could not be clicked.");
    }
}
