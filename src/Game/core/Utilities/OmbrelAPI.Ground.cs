using System.Numerics;
using Engine;
using Engine.Mathematics;

public static partial class OmbrelAPI
{
    const float GroundRayHeight = 10f;
    const float MapRayHeight = 20f;
    const float RayLength = 100f;

    /// <summary>The height given when the ground ray finds nothing.</summary>
    const float NoGroundHeight = 10f;

    static readonly int GroundLayerMask = LayerMask.GetMask("Ground");

    /// <summary>The ground's height under position (10 over a hole); for an air character its flying height, without a ray.</summary>
    public static float GetGroundHeight(Vector3 position, bool isAirCharacter)
    {
        if (isAirCharacter) return GlobalDefine.AirCharacterHeight;
        var origin = new Vector3(position.X, GroundRayHeight, position.Z);
        return Physics.Raycast(origin, Vectors.Down, out RaycastHit hit, RayLength, GroundLayerMask) ? hit.Point.Y : NoGroundHeight;
    }

    /// <summary>True when static blocking geometry stands at position's x and z.</summary>
    public static bool CheckBlock(Vector3 position) =>
        Physics.Raycast(new Vector3(position.X, MapRayHeight, position.Z), Vectors.Down, RayLength, GlobalDefine.LayerStaticBlock);

    /// <summary>True when walkable ground lies at position's x and z.</summary>
    public static bool CheckInMap(Vector3 position) =>
        Physics.Raycast(new Vector3(position.X, MapRayHeight, position.Z), Vectors.Down, RayLength, GlobalDefine.LayerGroundMask);

    /// <summary>
    /// center when it is free and on the map; otherwise the first free, on-map point of the square rings around it,
    /// bodyRadius apart, nearest ring first, out to maxDistance; center again when there is none.
    /// </summary>
    public static Vector3 GetNearPosition(Vector3 center, float bodyRadius, float maxDistance)
    {
        if (IsFreeSpot(center) || !(bodyRadius > 0f)) return center;
        float rings = MathF.Floor(maxDistance / bodyRadius);
        if (!(rings >= 1f)) return center;
        int n = rings < int.MaxValue / 2 ? (int)rings : int.MaxValue / 2;
        float s = bodyRadius;
        for (int i = 1; i <= n; i++)
        {
            for (int k = -i; k <= i; k++)
            {
                if (TryCandidate(center, k * s, -i * s, out Vector3 found)) return found;
                if (TryCandidate(center, k * s, i * s, out found)) return found;
            }
            for (int j = -i + 1; j <= i - 1; j++)
            {
                if (TryCandidate(center, -i * s, j * s, out Vector3 found)) return found;
                if (TryCandidate(center, i * s, j * s, out found)) return found;
            }
        }
        return center;
    }

    static bool TryCandidate(Vector3 center, float dx, float dz, out Vector3 candidate)
    {
        candidate = new Vector3(center.X + dx, center.Y, center.Z + dz);
        return IsFreeSpot(candidate);
    }

    static bool IsFreeSpot(Vector3 position) => !CheckBlock(position) && CheckInMap(position);
}
