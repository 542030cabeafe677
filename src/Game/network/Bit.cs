namespace RPC;

/// <summary>Bit operations on signed 64-bit values; shift counts are taken modulo 64, shifts right are arithmetic,
/// <see cref="bneg"/> is the bitwise complement. The 64 forms are the same operations.</summary>
public static class Bit
{
    public static long blsh(long value, int count) => value << (count & 63);

    public static long blsh64(long value, int count) => blsh(value, count);

    public static long brsh(long value, int count) => value >> (count & 63);

    public static long brsh64(long value, int count) => brsh(value, count);

    public static long band(long a, long b) => a & b;

    public static long band64(long a, long b) => band(a, b);

    public static long bor(long a, long b) => a | b;

    public static long bor64(long a, long b) => bor(a, b);

    public static long bxor(long a, long b) => a ^ b;

    public static long bneg(long value) => ~value;
}
