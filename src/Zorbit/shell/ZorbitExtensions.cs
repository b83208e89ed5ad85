using System.Globalization;
using System.Numerics;
using Orvex;

namespace Zorbit;

/// <summary>
/// Small operations on nodes, rectangular elements, vectors and texts, written as methods of the value they work on
/// (<c>node.SetPositionX(3)</c>, <c>"12".ToInt32()</c>). Text conversions read numbers the invariant way (a full
/// stop for decimals) and treat absent or empty text as 0.
/// </summary>
public static class ZorbitExtensions
{
    /// <summary>Sets the width of the size delta, keeping its height.</summary>
    public static void SetWidth(this RectNode rectTrans, float width)
    {
        ArgumentNullException.ThrowIfNull(rectTrans);
        rectTrans.SizeDelta = rectTrans.SizeDelta with { X = width };
    }

    /// <summary>Sets the height of the size delta, keeping its width.</summary>
    public static void SetHeight(this RectNode rectTrans, float height)
    {
        ArgumentNullException.ThrowIfNull(rectTrans);
        rectTrans.SizeDelta = rectTrans.SizeDelta with { Y = height };
    }

    /// <summary>Sets the world x, keeping y and z.</summary>
    public static void SetPositionX(this Node t, float newX) => Checked(t).Position = t.Position with { X = newX };

    /// <summary>Sets the world y, keeping x and z.</summary>
    public static void SetPositionY(this Node t, float newY) => Checked(t).Position = t.Position with { Y = newY };

    /// <summary>Sets the world z, keeping x and y.</summary>
    public static void SetPositionZ(this Node t, float newZ) => Checked(t).Position = t.Position with { Z = newZ };

    /// <summary>Sets the local x, keeping y and z.</summary>
    public static void SetLocalPositionX(this Node t, float newX) => Checked(t).LocalPosition = t.LocalPosition with { X = newX };

    /// <summary>Sets the local y, keeping x and z.</summary>
    public static void SetLocalPositionY(this Node t, float newY) => Checked(t).LocalPosition = t.LocalPosition with { Y = newY };

    /// <summary>Sets the local z, keeping x and y.</summary>
    public static void SetLocalPositionZ(this Node t, float newZ) => Checked(t).LocalPosition = t.LocalPosition with { Z = newZ };

    /// <summary>Sets the local scale.</summary>
    public static void SetLocalScale(this Node t, Vector3 newScale) => Checked(t).LocalScale = newScale;

    /// <summary>Sets the local scale to (0, 0, 0).</summary>
    public static void SetLocalScaleZero(this Node t) => Checked(t).LocalScale = Vector3.Zero;

    /// <summary>The world x.</summary>
    public static float GetPositionX(this Node t) => Checked(t).Position.X;

    /// <summary>The world y.</summary>
    public static float GetPositionY(this Node t) => Checked(t).Position.Y;

    /// <summary>The world z.</summary>
    public static float GetPositionZ(this Node t) => Checked(t).Position.Z;

    /// <summary>The local x.</summary>
    public static float GetLocalPositionX(this Node t) => Checked(t).LocalPosition.X;

    /// <summary>The local y.</summary>
    public static float GetLocalPositionY(this Node t) => Checked(t).LocalPosition.Y;

    /// <summary>The local z.</summary>
    public static float GetLocalPositionZ(this Node t) => Checked(t).LocalPosition.Z;

    /// <summary>True when the node and its object still exist and the object is active with all its ancestors.</summary>
    public static bool IsActive(this Node? t) =>
        EngineObject.Exists(t) && EngineObject.Exists(t.SceneObject) && t.SceneObject.ActiveInHierarchy;

    /// <summary>The rectangular element of <paramref name="t"/>'s object; null when it is gone or has none.</summary>
    public static RectNode? rectTransform(this Node? t) =>
        EngineObject.Exists(t) && EngineObject.Exists(t.SceneObject) ? t.SceneObject.GetComponent<RectNode>() : null;

    /// <summary>The x and y of <paramref name="vec"/>.</summary>
    public static Vector2 ToVector2(this Vector3 vec) => new(vec.X, vec.Y);

    /// <summary>The text as an unsigned 8-bit number; 0 for absent or empty text. Other text, or a number out of range, is an error.</summary>
    public static byte ToByte(this string? val) =>
        string.IsNullOrEmpty(val) ? (byte)0 : byte.Parse(val, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The text as a signed 64-bit number; 0 for absent or empty text. Other text, or a number out of range, is an error.</summary>
    public static long ToInt64(this string? val) =>
        string.IsNullOrEmpty(val) ? 0L : long.Parse(val, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The text as a signed 32-bit number; 0 for absent or empty text. Other text, or a number out of range, is an error.</summary>
    public static int ToInt32(this string? str) =>
        string.IsNullOrEmpty(str) ? 0 : int.Parse(str, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The text as a decimal number; 0 for absent or empty text. Other text is an error.</summary>
    public static float ToFloat(this string? val) =>
        string.IsNullOrEmpty(val) ? 0f : float.Parse(val, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Any value as a signed 32-bit number: 0 for absent; numbers round to the nearest, halves to even; texts are
    /// parsed. A value that cannot be converted is an error.
    /// </summary>
    public static int ToInt32(this object? obj) => obj is null ? 0 : Convert.ToInt32(obj, CultureInfo.InvariantCulture);

    static Node Checked(Node t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t;
    }
}
