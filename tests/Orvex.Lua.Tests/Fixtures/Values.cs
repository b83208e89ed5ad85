/*
 * Defines small structs with public float fields and the arithmetic that scripts use on them
 * through the bindings. Operators and methods return new values and leave their operands
 * unchanged. Ray is built from two Vector3 values, so it also covers a struct nested in another.
 */
namespace Orvex.Lua.Tests.Fixtures;

// Stand-ins for the engine's value types: the bridge binds whatever structs it is given.
public struct Vector2
{
    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
}

public struct Vector3
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>
    /// For (2, 3, 6) this is the root of 4 + 9 + 36, which is 7.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

    public static Vector3 zero => default;

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    public readonly Vector3 Scaled(float factor) => this * factor;

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float f) => new(a.x * f, a.y * f, a.z * f);
    public static Vector3 operator *(float f, Vector3 a) => a * f;
    public static Vector3 operator /(Vector3 a, float f) => new(a.x / f, a.y / f, a.z / f);
    /// <summary>
    /// Compares the components exactly, without a tolerance, so results of rounded arithmetic may
    /// differ. Equals relies on this operator, and GetHashCode uses the same three fields to stay
    /// consistent with it.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public override readonly bool Equals(object? obj) => obj is Vector3 v && v == this;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x}, {y}, {z})";
}

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction;
    }

    /// <summary>
    /// The direction is not normalised, so distance counts in multiples of its length: direction
    /// (0, 2, 0) and distance 3 move the point by 6.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}
