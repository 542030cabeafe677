using System.Numerics;
using Engine;

namespace Game.Tests.Core.Utilities;

/// <summary>Builds a small battle map for one test: ground boxes whose tops are at y = 0, and wall cells of 1 x 1.</summary>
internal static class MapScene
{
    /// <summary>A "Ground" box covering x and z from min to max, its top at topY.</summary>
    public static BoxCollider Ground(float minX, float minZ, float maxX, float maxZ, float topY = 0f)
    {
        var box = Box("Ground", "Ground", new Vector3((minX + maxX) / 2f, topY - 0.5f, (minZ + maxZ) / 2f), new Vector3(maxX - minX, 1f, maxZ - minZ));
        return box;
    }

    /// <summary>A blocking cell centred on (x, z), 0.8 wide and 2 high, on the given layer.</summary>
    public static BoxCollider Wall(float x, float z, string layer = "Wall") =>
        Box("Wall " + x + "," + z, layer, new Vector3(x, 1f, z), new Vector3(0.8f, 2f, 0.8f));

    public static BoxCollider Box(string name, string layer, Vector3 position, Vector3 size)
    {
        var node = new SceneObject(name) { Layer = LayerMask.NameToLayer(layer) };
        node.Transform.Position = position;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
