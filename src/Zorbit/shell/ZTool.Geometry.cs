using System.Numerics;

namespace Zorbit;

public static partial class ZTool
{
    const float Deg2Rad = 0.017453292f;

    /// <summary>
    /// <paramref name="nNum"/> points on a fan at <paramref name="nRadius"/> from <paramref name="pAnchorPos"/>, each
    /// <paramref name="startDirection"/> turned about the forward axis by a multiple of <paramref name="fAngle"/>
    /// degrees: 4 points at −1.5, −0.5, +1.5, +0.5 and 5 points at −1, −2, 0, +1, +2 angles, in that order.
    /// </summary>
    public static Vector3[] GetSmartNpcPoints(Vector3 startDirection, int nNum, Vector3 pAnchorPos, float fAngle, float nRadius)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(nNum);
        Vector3 reach = startDirection * nRadius;
        int centre = (nNum + 1) / 2;
        var points = new Vector3[nNum];
        for (int i = 1; i <= nNum; i++)
        {
            float angle;
            if (nNum % 2 == 0)
            {
                int m = i % centre + 1;
                angle = i <= centre ? 0.5f * fAngle - m * fAngle : m * fAngle - 0.5f * fAngle;
            }
            else
            {
                angle = i < centre ? -(i % centre) * fAngle : i == centre ? 0f : i % centre * fAngle;
            }
            points[i - 1] = pAnchorPos + RotateAboutForward(reach, angle);
        }
        return points;
    }

    /// <summary>
    /// <paramref name="nNum"/> points on the line through <paramref name="startPos"/> across
    /// <paramref name="startDirection"/>, spaced by <paramref name="meterInterval"/>: 4 points at −1.5, −0.5, +1.5,
    /// +0.5 intervals; with an odd count the centre point is <paramref name="startPos"/> and its neighbours lie two
    /// intervals away (3 points at −2, 0, +2; 5 at −2, −3, 0, +2, +3).
    /// </summary>
    public static Vector3[] GetParallelPoints(Vector3 startPos, Vector3 startDirection, int nNum, float meterInterval)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(nNum);
        Vector3 across = RotateAboutForward(startDirection, 90f);
        int centre = (nNum + 1) / 2;
        var points = new Vector3[nNum];
        for (int i = 1; i <= nNum; i++)
        {
            int m = i % centre + 1;
            float offset;
            if (nNum % 2 == 0)
            {
                offset = i <= centre ? 0.5f * meterInterval - m * meterInterval : m * meterInterval - 0.5f * meterInterval;
            }
            else
            {
                offset = i < centre ? -m * meterInterval : i == centre ? 0f : m * meterInterval;
            }
            points[i - 1] = startPos + across * offset;
        }
        return points;
    }

    /// <summary>
    /// Where the unbounded line through <paramref name="ps1"/> and <paramref name="pe1"/> meets the one through
    /// <paramref name="ps2"/> and <paramref name="pe2"/>; false (and (0, 0)) for parallel or coincident lines.
    /// </summary>
    public static bool LineIntersectionPoint(out Vector2 intersectPoint, Vector2 ps1, Vector2 pe1, Vector2 ps2, Vector2 pe2)
    {
        intersectPoint = Vector2.Zero;
        float a1 = pe1.Y - ps1.Y;
        float b1 = ps1.X - pe1.X;
        float c1 = a1 * ps1.X + b1 * ps1.Y;
        float a2 = pe2.Y - ps2.Y;
        float b2 = ps2.X - pe2.X;
        float c2 = a2 * ps2.X + b2 * ps2.Y;
        float det = a1 * b2 - a2 * b1;
        if (det == 0f)
        {
            return false;
        }
        intersectPoint = new Vector2((b2 * c1 - b1 * c2) / det, (a1 * c2 - a2 * c1) / det);
        return true;
    }

    /// <summary>The point at <paramref name="angle"/> degrees on an ellipse with semi-axes <paramref name="a"/> (along x) and <paramref name="b"/> (along y).</summary>
    public static Vector2 GetRelativePositionOfEllipse(float a, float b, float angle) =>
        new(MathF.Cos(angle * Deg2Rad) * a, MathF.Sin(angle * Deg2Rad) * b);

    /// <summary>The counter-clockwise angle in degrees, in [0, 360), that turns <paramref name="from"/> into <paramref name="to"/>: (1, 0) to (0, 1) is 90.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        Vector2 a = Normalized(from);
        Vector2 b = Normalized(to);
        float degrees = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)) / Deg2Rad;
        return GetNormalizedAngle(degrees);
    }

    static Vector3 RotateAboutForward(Vector3 vector, float degrees) =>
        Vector3.Transform(vector, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad));

    static Vector2 Normalized(Vector2 vector)
    {
        float length = vector.Length();
        return length > 0f ? vector / length : Vector2.Zero;
    }
}
