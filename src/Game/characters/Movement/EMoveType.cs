namespace Movement;

/// <summary>How a movement applies its motion to the body.</summary>
public enum EMoveType
{
    Velocity = 0,
    Position = 1,
}
