using System.Numerics;

namespace Tarmaris.Packages.City;

/// <summary>One stretch of a traffic car's way: a lane (straight) or a curve through an intersection.</summary>
internal readonly struct TrafficPiece
{
    private readonly Vector3 _a, _control, _b;

    private TrafficPiece(Vector3 a, Vector3 control, Vector3 b, bool turn, float length, int from, int to)
    {
        _a = a;
        _control = control;
        _b = b;
        IsTurn = turn;
        Length = MathF.Max(0.01f, length);
        From = from;
        To = to;
    }

    public bool IsTurn { get; }
    public float Length { get; }
    public int From { get; }
    public int To { get; }

    public static TrafficPiece Straight((Vector3 Start, Vector3 End, float Length) lane, int from, int to) =>
        new(lane.Start, (lane.Start + lane.End) / 2f, lane.End, false, lane.Length, from, to);

    /// <summary>
    /// From <paramref name="a"/> (the end of a lane heading <paramref name="inDir"/>) to <paramref name="b"/> (the start
    /// of the next, heading <paramref name="outDir"/>): a curve touching both lanes, or a straight line across.
    /// </summary>
    public static TrafficPiece Turn(Vector3 a, Vector3 inDir, Vector3 b, Vector3 outDir, int from, int to)
    {
        // The bend's control point is where the two lanes would meet; parallel lanes have none.
        var control = (a + b) / 2f;
        var det = inDir.X * outDir.Z - inDir.Z * outDir.X;
        var turn = MathF.Abs(det) > 1e-3f;
        if (turn)
        {
            var ab = b - a;
            var t = (ab.X * outDir.Z - ab.Z * outDir.X) / det;
            control = a + inDir * t;
        }
        var length = 0f;
        var prev = a;
        for (var i = 1; i <= 8; i++)
        {
            var p = Bezier(a, control, b, i / 8f);
            length += Vector3.Distance(prev, p);
            prev = p;
        }
        return new TrafficPiece(a, control, b, turn, length, from, to);
    }

    public Vector3 PointAt(float s) => IsTurn ? Bezier(_a, _control, _b, s / Length) : Vector3.Lerp(_a, _b, s / Length);

    public Vector3 DirectionAt(float s)
    {
        var t = Math.Clamp(s / Length, 0f, 1f);
        var d = IsTurn ? 2f * (1f - t) * (_control - _a) + 2f * t * (_b - _control) : _b - _a;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d with { Y = 0f }) : Vector3.UnitZ;
    }

    private static Vector3 Bezier(Vector3 a, Vector3 c, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * a + 2f * u * t * c + t * t * b;
    }
}
