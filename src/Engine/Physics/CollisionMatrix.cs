namespace Engine;

/// <summary>Which pairs of layers collide: contacts and trigger events happen only between layers that do.</summary>
internal sealed class CollisionMatrix
{
    readonly uint[] _rows = new uint[LayerMask.LayerCount];

    /// <summary>A matrix where every layer collides with every layer.</summary>
    public static CollisionMatrix AllCollide()
    {
        var matrix = new CollisionMatrix();
        Array.Fill(matrix._rows, uint.MaxValue);
        return matrix;
    }

    public bool Collides(int a, int b) => (uint)a < LayerMask.LayerCount && (uint)b < LayerMask.LayerCount && (_rows[a] & (1u << b)) != 0;

    /// <summary>The mask of layers that collide with layer.</summary>
    public int MaskFor(int layer) => (uint)layer < LayerMask.LayerCount ? (int)_rows[layer] : 0;

    /// <summary>Sets whether a and b collide (both ways).</summary>
    public void Set(int a, int b, bool collide)
    {
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount) return;
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
    }
}
