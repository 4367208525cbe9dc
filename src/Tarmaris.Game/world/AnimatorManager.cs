using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>Turns movement input into the on-foot animator's "Horizontal" and "Vertical" values in steps of 0.5.</summary>
public sealed class AnimatorManager : Component
{
    public const string HorizontalName = "Horizontal";
    public const string VerticalName = "Vertical";
    public const float DampTime = 0.1f;

    public Animator? animator;
    public int horizontal;
    public int vertical;

    protected override void Awake()
    {
        horizontal = StringToHash(HorizontalName);
        vertical = StringToHash(VerticalName);
    }

    public void UpdateAnimatorValues(float horizontalMovement, float verticalMovement)
    {
        if (animator is null) return;
        Damp(HorizontalName, Snap(horizontalMovement));
        Damp(VerticalName, Snap(verticalMovement));
    }

    /// <summary>0.5 or 1 by the side of 0.55 the input is on, with its sign; 0, 0.55 and -0.55 themselves give 0.</summary>
    public static float Snap(float x) => x switch
    {
        > 0f and < 0.55f => 0.5f,
        > 0.55f => 1f,
        < 0f and > -0.55f => -0.5f,
        < -0.55f => -1f,
        _ => 0f,
    };

    private void Damp(string name, float target)
    {
        var current = animator!.GetFloat(name);
        var dt = Time.DeltaTime;
        animator.SetFloat(name, dt >= DampTime ? target : current + (target - current) * (dt / DampTime));
    }

    // A stable id from a parameter name (string hashes differ between runs).
    private static int StringToHash(string name)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }
}
