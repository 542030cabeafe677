namespace Orvel.AM;

public enum CompareType : byte
{
    None = 0,
    Greater = 1,
    Less = 2,
    Equal = 3,
    EqualOrGreater = 4,
    EqualOrLess = 5,
    NotEqual = 6,
}

/// <summary>Configured comparisons: a three-way result read through a <see cref="CompareType"/>.</summary>
public static class CompareUtility
{
    public static bool CheckResult(int result, CompareType compare) => compare switch
    {
        CompareType.None => false,
        CompareType.Greater => result > 0,
        CompareType.Less => result < 0,
        CompareType.Equal => result == 0,
        CompareType.EqualOrGreater => result >= 0,
        CompareType.EqualOrLess => result <= 0,
        CompareType.NotEqual => result != 0,
        _ => throw new RuntimeException("不存在 {0} 这种比较方式", (int)compare),
    };

    /// <summary>The ordinary three-way comparison of a with b: the int, float and object forms.</summary>
    public static bool Compare<T>(T a, T b, CompareType compare) => CheckResult(Comparer<T>.Default.Compare(a, b), compare);

    /// <summary>a must be comparable; anything else fails with a cast error.</summary>
    public static bool Compare(object a, object b, CompareType compare) => CheckResult(((IComparable)a).CompareTo(b), compare);

    public static bool Length(float a, float b, CompareType compare, bool isAbs)
    {
        if (isAbs)
        {
            a = MathF.Abs(a);
            b = MathF.Abs(b);
        }
        return Compare(a, b, compare);
    }
}
