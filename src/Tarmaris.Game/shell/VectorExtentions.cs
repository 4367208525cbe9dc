using System.Numerics;

namespace Tarmaris.Game.Shell;

public static class VectorExtentions
{
    public static Vector3 ZeroHeight(this Vector3 vector) => vector with { Y = 0f };

    /// <summary>
    /// Where a follower at <paramref name="currentPos"/> is after <paramref name="time"/> chasing a target that moved from
    /// <paramref name="targetOldPos"/> to <paramref name="targetCurrentPos"/>, at rate <paramref name="speed"/>.
    /// With no time or no speed the follower stays where it is.
    /// </summary>
    public static Vector3 SuperSmoothLerp(this Vector3 currentPos, Vector3 targetOldPos, Vector3 targetCurrentPos, float time, float speed)
    {
        var kt = speed * time;
        if (kt == 0f || !float.IsFinite(kt)) return currentPos;
        var f = currentPos - targetOldPos + (targetCurrentPos - targetOldPos) / kt;
        return targetCurrentPos - (targetCurrentPos - targetOldPos) / kt + f * MathF.Exp(-kt);
    }
}
