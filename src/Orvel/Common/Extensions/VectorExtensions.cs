/*
 * Rounds each component on its own through FloatExtensions.Round, so (0.5, 1.5) at zero decimals
 * becomes (0, 2).
 */
using System.Numerics;

namespace Orvel.Extensions;

public static class VectorExtensions
{
    public static Vector2 Round(this Vector2 v, int decimals) => new(v.X.Round(decimals), v.Y.Round(decimals));

    public static Vector3 Round(this Vector3 v, int decimals) =>
        new(v.X.Round(decimals), v.Y.Round(decimals), v.Z.Round(decimals));
}
