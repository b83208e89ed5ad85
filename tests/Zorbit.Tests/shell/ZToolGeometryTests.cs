/*
 * Checks plane geometry helpers against points worked out independently. Tables give offsets as
 * multiples of an angle or a spacing, in the order of the returned array; the tests scale them and
 * compare index by index through AssertClose. No engine is needed, since the helpers are called
 * with plain vectors.
 */
using System.Numerics;

namespace Zorbit.Tests;

public sealed class ZToolGeometryTests
{
    /// <summary>
    /// Odd counts include the direction itself, even counts straddle it by half a step. Order
    /// matters: 4 points at 10 degrees come out at -15, -5, 15 and 5.
    /// </summary>
    public static TheoryData<int, float[]> FanAngles => new()
    {
        { 0, [] },
        { 1, [0f] },
        { 2, [-0.5f, 0.5f] },
        { 4, [-1.5f, -0.5f, 1.5f, 0.5f] },
        { 5, [-1f, -2f, 0f, 1f, 2f] },
    };

    [Theory]
    [MemberData(nameof(FanAngles))]
    public void GetSmartNpcPoints_fans_the_direction_out_by_multiples_of_the_angle(int count, float[] angleUnits)
    {
        // Off the origin and with a z of its own, to show that the fan is placed around the anchor
        // and stays at its height.
        var anchor = new Vector3(10, 20, 5);
        Vector3[] points = ZTool.GetSmartNpcPoints(Vector3.UnitX, count, anchor, 10f, 2f);

        Assert.Equal(count, points.Length);
        for (int i = 0; i < count; i++)
        {
            float radians = angleUnits[i] * 10f * MathF.PI / 180f;
            AssertClose(anchor + 2f * new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f), points[i]);
        }
    }

    /// <summary>
    /// Offsets in units of the spacing: with 0.5, five points lie at -1, -1.5, 0, 1 and 1.5 across
    /// the direction.
    /// </summary>
    public static TheoryData<int, float[]> LineOffsets => new()
    {
        { 0, [] },
        { 1, [0f] },
        { 3, [-2f, 0f, 2f] },
        { 4, [-1.5f, -0.5f, 1.5f, 0.5f] },
        { 5, [-2f, -3f, 0f, 2f, 3f] },
    };

    [Theory]
    [MemberData(nameof(LineOffsets))]
    public void GetParallelPoints_lines_the_points_up_across_the_direction(int count, float[] offsetUnits)
    {
        var start = new Vector3(1, 1, 0);
        Vector3[] points = ZTool.GetParallelPoints(start, Vector3.UnitX, count, 0.5f);

        Assert.Equal(count, points.Length);
        for (int i = 0; i < count; i++)
        {
            // Across +x is +y.
            AssertClose(start + new Vector3(0f, offsetUnits[i] * 0.5f, 0f), points[i]);
        }
    }

    [Fact]
    public void A_negative_count_of_points_is_an_error()
    {
        // Zero gives an empty array, as the tables show; a count below it throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => ZTool.GetSmartNpcPoints(Vector3.UnitX, -1, Vector3.Zero, 10f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => ZTool.GetParallelPoints(Vector3.Zero, Vector3.UnitX, -1, 1f));
    }

    [Fact]
    public void LineIntersectionPoint_meets_unbounded_lines_and_refuses_parallel_ones()
    {
        // y = x and y = 4 - x cross at (2, 2), outside both given pairs of points, so the pairs
        // define lines and not segments.
        Assert.True(ZTool.LineIntersectionPoint(out Vector2 point, new(0, 0), new(1, 1), new(0, 4), new(1, 3)));
        AssertClose(new Vector3(2, 2, 0), new Vector3(point, 0));

        Assert.False(ZTool.LineIntersectionPoint(out Vector2 none, new(0, 0), new(1, 1), new(0, 1), new(1, 2)));
        Assert.Equal(Vector2.Zero, none);
        // Two pairs on the same line are refused too, as there is no single crossing.
        Assert.False(ZTool.LineIntersectionPoint(out _, new(0, 0), new(1, 1), new(2, 2), new(3, 3)));
    }

    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(90f, 0f, 2f)]
    [InlineData(180f, -3f, 0f)]
    [InlineData(45f, 2.1213204f, 1.4142135f)]
    public void GetRelativePositionOfEllipse_scales_the_circle_point_by_the_axes(float angle, float x, float y)
    {
        // The angle is the ellipse's parameter, not the direction of the point: 45 gives (3 *
        // 0.7071, 2 * 0.7071), which lies at about 33.7 degrees.
        Vector2 point = ZTool.GetRelativePositionOfEllipse(3f, 2f, angle);

        AssertClose(new Vector3(x, y, 0), new Vector3(point, 0));
    }

    /// <summary>
    /// The order of the vectors matters: +x to +y is 90, +y to +x is 270. Lengths do not: (2, 0) to
    /// (5, 5) is 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, 270f)]
    [InlineData(2f, 0f, 5f, 5f, 45f)]
    [InlineData(1f, 1f, 3f, 3f, 0f)]
    [InlineData(1f, 0f, -1f, -1f, 225f)]
    public void Angle_is_counter_clockwise_within_one_turn(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, ZTool.Angle(new Vector2(fx, fy), new Vector2(tx, ty)), 3);

    /// <summary>
    /// Allows for float rounding in the sines and cosines, which exact equality would not.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
