/*
 * Does exact integer arithmetic and comparison on grid cells; both Equals overloads and != go
 * through ==, so that operator alone decides equality and GetHashCode must agree with it.
 */
using System.Globalization;

namespace Engine.Mathematics;

/// <summary>A pair of ints: a cell of a grid, x along world x and y along world z.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2Int zero => default;

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    public readonly bool Equals(Vector2Int other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vector2Int other && this == other;

    /// <summary>
    /// Overflow wraps instead of throwing, even in a checked build; the unequal factors keep
    /// swapped cells apart: (1, 0) gives 73856093, (0, 1) gives 19349663.
    /// </summary>
    public override readonly int GetHashCode() => unchecked(x * 73856093 ^ y * 19349663);

    public override readonly string ToString() => "(" + x.ToString(CultureInfo.InvariantCulture) + ", " + y.ToString(CultureInfo.InvariantCulture) + ")";
}
