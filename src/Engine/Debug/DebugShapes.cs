using System.Numerics;
using Engine.Mathematics;

namespace Engine.Debug;

/// <summary>A development line kept on screen until <see cref="ExpiresAt"/> (unscaled seconds since start).</summary>
public readonly record struct TimedLine(Vector3 Start, Vector3 End, Color Color, double ExpiresAt);

/// <summary>An overlay line drawn for the current frame.</summary>
public readonly record struct OverlayLine(Vector3 Start, Vector3 End, Color Color);

/// <summary>A solid overlay box drawn for the current frame.</summary>
public readonly record struct OverlayBox(Vector3 Center, Vector3 Size, Color Color);
