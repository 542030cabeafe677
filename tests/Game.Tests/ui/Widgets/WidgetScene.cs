using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Widgets;

/// <summary>An overlay canvas on the 1920 x 1080 test screen, an event system, and helpers to place elements and
/// drive the mouse; canvas positions are measured from the canvas centre.</summary>
internal static class WidgetScene
{
    public static Canvas Canvas()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var go = new SceneObject("Canvas");
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    public static RectTransform Box(string name, Transform parent, Vector2 position, Vector2 size, bool active = true)
    {
        var go = new SceneObject(name);
        if (!active) go.SetActive(false);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SetFields(new Vector2(0.5f), new Vector2(0.5f), position, size, new Vector2(0.5f));
        return rect;
    }

    public static Vector2 Screen(float x, float y) => new(960f + x, 540f + y);

    /// <summary>A PNG header of the given size (enough for the engine, which reads only sizes).</summary>
    public static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }
}
