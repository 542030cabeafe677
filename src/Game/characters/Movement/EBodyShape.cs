namespace Movement;

/// <summary>The solid body collider a movement gives its character.</summary>
public enum EBodyShape
{
    Box = 0,
    Capsule = 1,
}
