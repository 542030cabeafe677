using System.Numerics;
using Engine.Mathematics;

/// <summary>
/// The operation record a character acts on: operation bits, a move direction and the aims of three skill slots.
/// Directions are whole numbers scaled by <see cref="MoveScale"/>, truncated toward zero.
/// </summary>
public sealed class CharacterInput
{
    public const int MoveScale = 1000;

    private static readonly CharacterInput s_empty = new();
    private static OptOrder[]? s_optOrderCache;

    /// <summary>Stick x, scaled.</summary>
    public int MoveOptX { get; set; }

    /// <summary>Stick y (the stick's forward axis), scaled.</summary>
    public int MoveOptY { get; set; }

    /// <summary>The held <see cref="OptOrder"/> bits.</summary>
    public int OptOrderSet { get; set; }

    public int Skill1X { get; set; }
    public int Skill1Y { get; set; }
    public int Skill2X { get; set; }
    public int Skill2Y { get; set; }
    public int Skill3X { get; set; }
    public int Skill3Y { get; set; }

    /// <summary>Every <see cref="OptOrder"/> value in ascending order.</summary>
    public static IReadOnlyList<OptOrder> OptOrderCache => s_optOrderCache ??= BuildOptOrderCache();

    /// <summary>Stores the scaled direction; adds opt's bits when it is not zero, else removes them.</summary>
    public void AddMoveOpt(float x, float y, OptOrder opt)
    {
        MoveOptX = Scale(x);
        MoveOptY = Scale(y);
        if (MoveOptX != 0 || MoveOptY != 0)
            AddOptOrder(opt);
        else
            RemoveOptOrder(opt);
    }

    /// <summary>The unit move direction, or zero when there is none.</summary>
    public Vector2 GetMoveOpt() => Vectors.Normalize(Unscale(MoveOptX, MoveOptY));

    /// <summary>Stores the aim of skill slot 1, 2 or 3; other values change nothing. The bit is not added.</summary>
    public void AddOptSkill(OptOrder optOrder, float x, float y)
    {
        switch (optOrder)
        {
            case OptOrder.Skill1:
                Skill1X = Scale(x);
                Skill1Y = Scale(y);
                break;
            case OptOrder.Skill2:
                Skill2X = Scale(x);
                Skill2Y = Scale(y);
                break;
            case OptOrder.Skill3:
                Skill3X = Scale(x);
                Skill3Y = Scale(y);
                break;
        }
    }

    /// <summary>The aim of skill slot 1, 2 or 3; zero for any other value.</summary>
    public Vector2 GetOptSkill(OptOrder optOrder) => optOrder switch
    {
        OptOrder.Skill1 => Unscale(Skill1X, Skill1Y),
        OptOrder.Skill2 => Unscale(Skill2X, Skill2Y),
        OptOrder.Skill3 => Unscale(Skill3X, Skill3Y),
        _ => Vector2.Zero,
    };

    public void AddOptOrder(OptOrder order) => OptOrderSet |= (int)order;

    public void RemoveOptOrder(OptOrder order) => OptOrderSet &= ~(int)order;

    /// <summary>
    /// Without fullMatch: the record and order share a bit. With fullMatch: every bit of the record lies in order,
    /// so an empty record matches.
    /// </summary>
    public bool HasOptOrder(OptOrder order, bool fullMatch) =>
        fullMatch ? (OptOrderSet & ~(int)order) == 0 : (OptOrderSet & (int)order) != 0;

    /// <summary>
    /// Takes other's move direction unless notMove, adds its bits, and takes each of its aim components that is not zero.
    /// </summary>
    public void Merge(CharacterInput other, bool notMove)
    {
        if (!notMove)
        {
            MoveOptX = other.MoveOptX;
            MoveOptY = other.MoveOptY;
        }
        OptOrderSet |= other.OptOrderSet;
        Skill1X = Pick(other.Skill1X, Skill1X);
        Skill1Y = Pick(other.Skill1Y, Skill1Y);
        Skill2X = Pick(other.Skill2X, Skill2X);
        Skill2Y = Pick(other.Skill2Y, Skill2Y);
        Skill3X = Pick(other.Skill3X, Skill3X);
        Skill3Y = Pick(other.Skill3Y, Skill3Y);
    }

    /// <summary>Adds other's bits except <see cref="OptOrder.Move"/>.</summary>
    public void MergeOptOrder(CharacterInput other) => OptOrderSet |= other.OptOrderSet & ~(int)OptOrder.Move;

    public void Copy(CharacterInput other)
    {
        MoveOptX = other.MoveOptX;
        MoveOptY = other.MoveOptY;
        OptOrderSet = other.OptOrderSet;
        Skill1X = other.Skill1X;
        Skill1Y = other.Skill1Y;
        Skill2X = other.Skill2X;
        Skill2Y = other.Skill2Y;
        Skill3X = other.Skill3X;
        Skill3Y = other.Skill3Y;
    }

    public void Reset() => Copy(s_empty);

    /// <summary>Always true; nothing relies on it.</summary>
    public bool IsEmpty() => true;

    // The product is rounded to single precision before it is truncated.
    private static int Scale(float value) => (int)(float)(value * MoveScale);

    private static Vector2 Unscale(int x, int y) => new((float)x / MoveScale, (float)y / MoveScale);

    private static int Pick(int incoming, int kept) => incoming != 0 ? incoming : kept;

    private static OptOrder[] BuildOptOrderCache()
    {
        var values = Enum.GetValues<OptOrder>();
        Array.Sort(values);
        return values;
    }
}
