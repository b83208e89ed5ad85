/*
 * Cuts a rectangle and a sprite's texture area at matching border lines, then adds one textured
 * quad per cell to the caller's mesh. Positions come from the borders in units, after any
 * shrinking; texture coordinates come from the borders in pixels. The two sets of four cuts must
 * stay in the same order, since one index picks both.
 */
using System.Numerics;

namespace Orvex.UI;

/// <summary>The nine cells of a sliced sprite over a rectangle: corners keep their size, edges stretch one way, the middle both.</summary>
internal static class NineSlice
{
    public static void Build(UIMesh mesh, Rect rect, Sprite sprite, float pixelsPerUnit, bool fillCenter, Color color)
    {
        Vector4 border = sprite.Border;
        Texture2D texture = sprite.Texture;
        Rect uv = sprite.TextureRect;

        // Borders in units; when the rectangle is too small for both borders of a side, they shrink together.
        float left = border.X / pixelsPerUnit, bottom = border.Y / pixelsPerUnit;
        float right = border.Z / pixelsPerUnit, top = border.W / pixelsPerUnit;
        // The second test prevents a division by zero when the width is negative and both borders
        // are zero.
        if (left + right > rect.Width && left + right > 0f)
        {
            // Borders of 20 and 20 on a width of 30 give 0.75, so each becomes 15 and the middle
            // column has no width.
            float f = rect.Width / (left + right);
            left *= f;
            right *= f;
        }
        if (bottom + top > rect.Height && bottom + top > 0f)
        {
            float f = rect.Height / (bottom + top);
            bottom *= f;
            top *= f;
        }

        Span<float> xs = [rect.X, rect.X + left, rect.X + rect.Width - right, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.Y + rect.Height - top, rect.Y + rect.Height];
        // These cuts ignore the shrinking above, so a shrunken corner shows its whole art
        // squeezed, not cropped.
        Span<float> us = [uv.X, uv.X + border.X / texture.Width, uv.X + uv.Width - border.Z / texture.Width, uv.X + uv.Width];
        Span<float> vs = [uv.Y, uv.Y + border.Y / texture.Height, uv.Y + uv.Height - border.W / texture.Height, uv.Y + uv.Height];

        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !fillCenter)
                {
                    continue;
                }
                float w = xs[column + 1] - xs[column];
                float h = ys[row + 1] - ys[row];
                // Zero borders or a fully squeezed middle leave empty cells, which add no
                // geometry.
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }
                mesh.AddRect(
                    new Rect(xs[column], ys[row], w, h),
                    new Rect(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]),
                    color,
                    texture);
            }
        }
    }
}
