/*
 * Treats masks as bit sets: Add is the union and Remove the difference, each building a new mask
 * from the two values.
 */
using Engine;

namespace Orvel.Extensions;

public static class LayerMaskExtensions
{
    public static LayerMask Add(this LayerMask target, LayerMask addLayer) => new(target.Value | addLayer.Value);

    /// <summary>
    /// Bits that target lacks are unaffected: 0b0110 without 0b0011 leaves 0b0100.
    /// </summary>
    public static LayerMask Remove(this LayerMask target, LayerMask removeLayer) => new(target.Value & ~removeLayer.Value);

    /// <summary>Whether bit (layer mod 32) is set.</summary>
    public static bool Exist(this LayerMask target, int layer) => (target.Value & (1 << (layer & 31))) != 0;
}
