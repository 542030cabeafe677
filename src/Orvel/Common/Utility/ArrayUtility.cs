using System.Globalization;

namespace Orvel;

/// <summary>Joining arrays and cutting runs out of them.</summary>
public class ArrayUtility
{
    public static T[] Combine<T>(params T[][] sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        long total = 0;
        foreach (var source in sources)
        {
            ArgumentNullException.ThrowIfNull(source, nameof(sources));
            total += source.Length;
        }
        var result = new T[total];
        long offset = 0;
        foreach (var source in sources)
        {
            Array.Copy(source, 0, result, offset, source.Length);
            offset += source.Length;
        }
        return result;
    }

    public static T[] Append<T>(T[] source, params T[] items) => Combine(source, items);

    /// <summary>
    /// Cuts [startIndex, startIndex + length) out of the caller's array, which is replaced by a shorter copy,
    /// and returns the run.
    /// </summary>
    public static T[] Splite<T>(ref T[] source, int startIndex, int length)
    {
        if (source is null || source.Length < (long)startIndex + length)
        {
            string text = string.Format(CultureInfo.InvariantCulture, "参数不在有效范围内>数组长度:{0},起始下标:{1},长度:{2}",
                source?.Length.ToString() ?? string.Empty, startIndex, length);
            throw new RuntimeException(text);
        }
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        ArgumentOutOfRangeException.ThrowIfNegative(length);

        var run = new T[length];
        Array.Copy(source, startIndex, run, 0, length);
        int oldLength = source.Length;
        Array.Copy(source, startIndex + length, source, startIndex, oldLength - startIndex - length);
        var remaining = new T[oldLength - length];
        Array.Copy(source, remaining, remaining.Length);
        source = remaining;
        return run;
    }

    /// <summary>Removes and returns the element at index; a missing array or an index past the end gives defaultValue.</summary>
    public static T? RemoveAt<T>(ref T[] source, int index, T? defaultValue = default)
    {
        if (source is null)
            return defaultValue;
        if (source.Length > 0 && index < source.Length)
            return Splite(ref source!, index, 1)[0];
        return defaultValue;
    }
}
