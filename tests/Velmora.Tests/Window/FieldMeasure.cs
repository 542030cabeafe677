using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Engine.UI;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// Sizes read off the battle's pictures, in screen pixels at the window's size: a character's height from the
/// pixels its model changes, a label's letter height from the pixels its letters change.
/// </summary>
internal static class FieldMeasure
{
    /// <summary>Screen pixels (lower-left origin) a rectangle covers, clamped to the picture.</summary>
    internal readonly record struct PixelRect(int MinX, int MinY, int MaxX, int MaxY)
    {
        public bool Overlaps(PixelRect other) => MinX <= other.MaxX && other.MinX <= MaxX && MinY <= other.MaxY && other.MinY <= MaxY;

        public bool IsEmpty => MaxX < MinX || MaxY < MinY;

        public static PixelRect Of((Vector2 Min, Vector2 Max) rect, int width, int height, int pad = 0) => new(
            Math.Max(0, (int)MathF.Floor(rect.Min.X) - pad), Math.Max(0, (int)MathF.Floor(rect.Min.Y) - pad),
            Math.Min(width - 1, (int)MathF.Ceiling(rect.Max.X) + pad), Math.Min(height - 1, (int)MathF.Ceiling(rect.Max.Y) + pad));
    }

    /// <summary>The character's model ("Rep"): what hiding it takes out of the picture.</summary>
    public static SceneObject? Model(ICharacter character) => character.transform?.Find("Rep")?.SceneObject;

    /// <summary>The screen box of the model's renderers' world bounds (every corner projected); call on the game's thread.</summary>
    public static (Vector2 Min, Vector2 Max) ModelScreenBox(ICharacter character) => ModelScreenBox(Model(character)!);

    public static (Vector2 Min, Vector2 Max) ModelScreenBox(SceneObject model)
    {
        var renderers = model.GetComponentsInChildren<Renderer>();
        var bounds = renderers[0].Bounds;
        foreach (var r in renderers) bounds.Encapsulate(r.Bounds);
        var camera = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// The character's height on screen: the rows inside its model's screen box whose pixels change when the model
    /// is hidden. Parts hidden behind others do not count.
    /// </summary>
    public static int SilhouetteHeight(WindowHost host, ICharacter character) => SilhouetteHeight(host, host.Run(() => Model(character)!));

    public static int SilhouetteHeight(WindowHost host, SceneObject model)
    {
        var rect = host.Run(() => PixelRect.Of(ModelScreenBox(model), Screen.Width, Screen.Height, 4));
        return ChangedRows(host, rect, visible => model.SetActive(visible));
    }

    /// <summary>The height of a label's letters on screen: the rows inside its rectangle that change when it is switched off.</summary>
    public static int LetterHeight(WindowHost host, Graphic label) =>
        ChangedRows(host, UIRect(host, label.Transform), visible => label.Enabled = visible);

    /// <summary>
    /// The rows between the lowest and the highest inside rect whose pixels differ between a frame with the thing
    /// shown and one with it hidden, both of no time, so nothing else moves.
    /// </summary>
    static int ChangedRows(WindowHost host, PixelRect rect, Action<bool> show)
    {
        if (rect.IsEmpty) return 0;
        var shown = host.Screenshot(0f);
        host.Run(() => show(false));
        var hidden = host.Screenshot(0f);
        host.Run(() => show(true));
        int top = -1, bottom = -1;
        for (int y = rect.MinY; y <= rect.MaxY; y++)
        {
            for (int x = rect.MinX; x <= rect.MaxX; x++)
            {
                Color32 a = shown.GetPixel(x, y), b = hidden.GetPixel(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 30) continue;
                if (bottom < 0) bottom = y;
                top = y;
                break;
            }
        }
        return bottom < 0 ? 0 : top - bottom + 1;
    }

    /// <summary>The screen pixels of a live UI object, from its canvas's camera.</summary>
    public static PixelRect UIRect(WindowHost host, Transform ui) =>
        host.Run(() => PixelRect.Of(StartedGame.ScreenRect(ui), Screen.Width, Screen.Height));

    public static void Save(ScreenImage shot, string name) =>
        shot.SavePng(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName, name + ".png"));
}
