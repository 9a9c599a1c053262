/*
 * Chains each helper's result into the next call and returns the last one, so that the work cannot
 * be optimised away.
 */
using BenchmarkDotNet.Attributes;

/// <summary>The per-frame quaternion and line helpers of camera rails and swimming paths; must allocate nothing.</summary>
[MemoryDiagnoser]
public class MathHelpersBench
{
    readonly Quaternion _q0 = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f);
    readonly Quaternion _q1 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
    readonly Quaternion _q2 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
    float _t;

    [Benchmark]
    public Quaternion SquadStep()
    {
        // Wraps within 0 to 1, so successive calls sample the whole curve.
        _t = (_t + 0.01f) % 1f;
        // The first key has no predecessor and stands in for it.
        var a0 = MathUtils.GetSquadIntermediate(_q0, _q0, _q1);
        var a1 = MathUtils.GetSquadIntermediate(_q0, _q1, _q2);
        return MathUtils.GetQuatSquad(MathUtils.Ease(_t, 0.2f, 0.8f), _q0, _q1, a0, a1);
    }

    [Benchmark]
    public Vector3 RailProjection()
    {
        MathCalc.CalcLineFunc(new Vector3(1f, 2f, 3f), new Vector3(3f, 6f, 9f), out var A, out var B, out var C, out var D);
        // The line passes through (2, 4, 6), only 1 from the centre, so it does cross the sphere.
        MathCalc.CalcLineCrossSphere(new Vector3(2f, 4f, 5f), 3.0, A, B, C, D, out var p1, out _);
        MathCalc.CalcPosProjectionLine(p1, Vector3.UnitZ, new Vector3(5f, 1f, 2f), out var outPos);
        return outPos;
    }
}
