using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// The visible part of a filled image. Radial fills measure their angle as if the rectangle were square,
/// so a quarter of a full turn always ends at a corner's direction, whatever the rectangle's shape.
/// </summary>
internal static class FillGeometry
{
    public static void Build(UIMesh mesh, Rect rect, Rect uv, FillMethod method, int origin, float amount, bool clockwise, Color color, Texture2D? texture)
    {
        if (amount <= 0f)
        {
            return;
        }
        var target = new Target(mesh, rect, uv, color, texture);
        switch (method)
        {
            case FillMethod.Horizontal:
                target.Rect(origin == 0 ? 0f : 1f - amount, 0f, amount, 1f);
                return;
            case FillMethod.Vertical:
                target.Rect(0f, origin == 0 ? 0f : 1f - amount, 1f, amount);
                return;
        }

        Vector2 centre;
        float low;
        float sweep;
        switch (method)
        {
            case FillMethod.Radial90:
                (centre, low) = origin switch
                {
                    0 => (new Vector2(0f, 0f), 0f),
                    1 => (new Vector2(0f, 1f), 270f),
                    2 => (new Vector2(1f, 1f), 180f),
                    _ => (new Vector2(1f, 0f), 90f),
                };
                sweep = 90f;
                break;
            case FillMethod.Radial180:
                (centre, low) = origin switch
                {
                    0 => (new Vector2(0.5f, 0f), 0f),
                    1 => (new Vector2(0f, 0.5f), -90f),
                    2 => (new Vector2(0.5f, 1f), 180f),
                    _ => (new Vector2(1f, 0.5f), 90f),
                };
                sweep = 180f;
                break;
            default:
                centre = new Vector2(0.5f, 0.5f);
                low = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f;
                break;
        }
        // The fill starts at one end of the swept range: its high end when turning clockwise. A full turn
        // starts at its origin direction either way.
        float start = clockwise && sweep < 360f ? low + sweep : low;
        float from = clockwise ? start - amount * sweep : start;
        float to = clockwise ? start : start + amount * sweep;
        for (int cell = 0; cell < 4; cell++)
        {
            Wedge(ref target, centre, cell, from, to);
        }
    }

    /// <summary>Adds the part of the quadrant <paramref name="cell"/> around <paramref name="centre"/> that lies within the angles <paramref name="from"/>..<paramref name="to"/>.</summary>
    static void Wedge(ref Target target, Vector2 centre, int cell, float from, float to)
    {
        // Quadrant 0 lies up-right of the centre and spans 0..90 degrees, 1 up-left, 2 down-left, 3 down-right.
        float farX = cell is 0 or 3 ? 1f : 0f;
        float farY = cell is 0 or 1 ? 1f : 0f;
        if (MathF.Abs(farX - centre.X) <= 0f || MathF.Abs(farY - centre.Y) <= 0f)
        {
            return;
        }
        float cellLow = cell * 90f;
        float cellHigh = cellLow + 90f;
        var corner = new Vector2(farX, farY);
        float cornerAngle = Angle(corner - centre);
        for (float shift = -720f; shift <= 720f; shift += 360f)
        {
            float s = MathF.Max(from + shift, cellLow);
            float e = MathF.Min(to + shift, cellHigh);
            if (e - s <= 1e-4f)
            {
                continue;
            }
            Vector2 a = Hit(centre, corner, s);
            Vector2 b = Hit(centre, corner, e);
            if (cornerAngle > s && cornerAngle < e)
            {
                target.Polygon(centre, a, corner, b);
            }
            else
            {
                target.Polygon(centre, a, b, b);
            }
        }
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> leaves the quadrant whose far corner is <paramref name="corner"/>.</summary>
    static Vector2 Hit(Vector2 centre, Vector2 corner, float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        Vector2 extent = Vector2.Abs(corner - centre);
        float tx = MathF.Abs(direction.X) > 1e-6f ? extent.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        float ty = MathF.Abs(direction.Y) > 1e-6f ? extent.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        Vector2 hit = centre + direction * MathF.Min(tx, ty);
        return Vector2.Clamp(hit, Vector2.Zero, Vector2.One);
    }

    static float Angle(Vector2 v)
    {
        float degrees = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Maps shapes in fractions of the rectangle to the rectangle and to the sprite's texture area.</summary>
    readonly struct Target(UIMesh mesh, Rect rect, Rect uv, Color color, Texture2D? texture)
    {
        public void Rect(float x, float y, float width, float height) =>
            Polygon(new Vector2(x, y), new Vector2(x, y + height), new Vector2(x + width, y + height), new Vector2(x + width, y));

        public void Polygon(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
            mesh.AddQuad(Position(a), Position(b), Position(c), Position(d), Uv(a), Uv(b), Uv(c), Uv(d), color, texture);

        Vector2 Position(Vector2 f) => rect.Min + f * rect.Size;

        Vector2 Uv(Vector2 f) => uv.Min + f * uv.Size;
    }
}
