using System.Numerics;

/// <summary>
/// Spreads the numbers over one character that come close in time, so "125" and "55" do not print over each other:
/// a number within <see cref="WindowSeconds"/> of the last one on the same character takes the next rung of a small
/// ladder (up a line, alternating sides), cycling after <see cref="Rungs"/>. A fixed table of recent characters,
/// so a hit allocates nothing.
/// </summary>
public sealed class FloatWordStagger
{
    public const float WindowSeconds = 0.6f;
    public const int Rungs = 4;

    /// <summary>Canvas units per rung: a line of the 40-unit number font up, a little to one side.</summary>
    public static readonly Vector2 RungStep = new(26f, 46f);

    const int Slots = 32;

    struct Recent
    {
        public int Character;
        public float Time;
        public int Rung;
        public bool Used;
    }

    readonly Recent[] _recent = new Recent[Slots];

    /// <summary>The offset of a number over the character (its node id) shown at time now, in canvas units.</summary>
    public Vector2 Next(int character, float now)
    {
        // The character's slot; else a free one, else the one used longest ago.
        int spare = 0;
        for (int i = 0; i < Slots; i++)
        {
            ref var slot = ref _recent[i];
            if (slot.Used && slot.Character == character)
            {
                slot.Rung = now - slot.Time <= WindowSeconds ? (slot.Rung + 1) % Rungs : 0;
                slot.Time = now;
                return Offset(slot.Rung);
            }
            ref var best = ref _recent[spare];
            if (best.Used && (!slot.Used || slot.Time < best.Time)) spare = i;
        }
        _recent[spare] = new Recent { Character = character, Time = now, Rung = 0, Used = true };
        return Vector2.Zero;
    }

    /// <summary>Rung 0 in place; then up one line per rung, right and left in turn.</summary>
    public static Vector2 Offset(int rung) =>
        rung == 0 ? Vector2.Zero : new Vector2((rung % 2 == 1 ? 1f : -1f) * RungStep.X, rung * RungStep.Y);
}
