/*
 * DrawRoots runs one pass after Begin has set the camera and screen fields. Gather walks each
 * root's items and Prepare turns the visible ones into entries, giving UIBatchOrder a state number
 * and screen bounds for each. Once all roots are gathered, the order is sorted and Draw issues the
 * entries in it. The index that UIBatchOrder returns from Add is also the entry's place in
 * _entries, which ties the two together.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Backends.Raylib;

/// <summary>One pass's graphics gathered, culled and put in batch order before any is drawn.</summary>
internal sealed partial class CanvasRenderer
{
    /// <summary>A graphic ready to draw: its pose, its mesh or laid-out text, and the state it draws with.</summary>
    struct Entry
    {
        public Graphic Graphic;
        /// <summary>
        /// Prepare fills either this or Text; Draw picks the drawer by whether Text is null.
        /// </summary>
        public VertexHelper? Mesh;
        public TextLayout? Text;
        public Matrix4x4 ToWorld;
        public float Alpha;
        public uint Texture;
        public bool Gray;
        public bool Clipped;
        public Rect Clip;
    }

    /// <summary>What must not change inside one run of graphics.</summary>
    readonly record struct DrawState(uint Texture, bool Gray, bool Clipped, Rect Clip);

    /// <summary>Stands for a graphic whose place on screen cannot be told (a corner behind the camera): it overlaps everything.</summary>
    static readonly Rect Everywhere = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>
    /// A state's position here is the number given to _order, so the list must only grow during a
    /// pass.
    /// </summary>
    readonly List<DrawState> _states = new();
    Entry[] _entries = new Entry[64];
    int _entryCount;
    /// <summary>
    /// Begin sets this and _pixelRect only for a camera; in an overlay pass they are stale and
    /// ScreenBounds does not read them.
    /// </summary>
    Matrix4x4 _worldToClip;
    Rect _pixelRect;
    float _screenWidth;
    float _screenHeight;

    void DrawRoots(CanvasDrawList list)
    {
        _order.Begin(_screenWidth, _screenHeight);
        _states.Clear();
        _entryCount = 0;
        foreach (int root in _roots) Gather(list, root);
        int count = _order.Sort();
        for (int i = 0; i < count; i++) Draw(ref _entries[_order.Order(i)]);
        // The array is reused between passes, so clearing it drops the references to graphics,
        // meshes and layouts that would otherwise keep them alive.
        Array.Clear(_entries, 0, _entryCount);
        _entryCount = 0;
    }

    void Gather(CanvasDrawList list, int root)
    {
        list.ResolveScreenClips(root, _camera);
        var span = list.Canvases[root];
        for (int i = span.FirstItem; i < span.FirstItem + span.ItemCount; i++)
        {
            if (!list.IsDrawn(i, out bool clipped, out var clip)) continue;
            ref readonly var item = ref list.Items[i];
            try
            {
                Prepare(item.Graphic, item.Alpha, clipped, clip);
            }
            catch (Exception e)
            {
                // A graphic whose mesh cannot be built is skipped; its failure is told once.
                if (_failed.Add(item.Graphic.InstanceId)) Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// Each early return comes before _order.Add, so a skipped graphic takes no index and leaves no
    /// gap in _entries.
    /// </summary>
    void Prepare(Graphic graphic, float alpha, bool clipped, Rect clip)
    {
        var toWorld = graphic.Transform.LocalToWorldMatrix;
        var entry = new Entry { Graphic = graphic, ToWorld = toWorld, Alpha = alpha, Gray = graphic.IsGray, Clipped = clipped, Clip = clip };
        Vector3 min, max;
        if (graphic is TextGraphic label)
        {
            // Text is laid out for its size in screen pixels, which decides the atlas and hence
            // the texture it batches by.
            entry.Text = _text.Layout(label, PixelsPerUnit(toWorld), _resources.Fonts);
            if (entry.Text is null) return;
            entry.Texture = entry.Text.TextureId;
            min = new Vector3(entry.Text.Min, 0f);
            max = new Vector3(entry.Text.Max, 0f);
        }
        else
        {
            entry.Mesh = graphic.GetMesh();
            if (!UIMeshDrawer.Bounds(entry.Mesh, out min, out max) || UIMeshDrawer.Invisible(entry.Mesh, alpha)) return;
            entry.Texture = _resources.Textures.Get(graphic.MainTexture).Id;
        }
        var bounds = ScreenBounds(toWorld, min, max);
        if (!OnScreen(bounds) || (clipped && !Meets(bounds, clip))) return;
        // An unclipped graphic gets a default clip, so that a leftover rectangle cannot split
        // otherwise equal states.
        int state = StateOf(new DrawState(entry.Texture, entry.Gray, clipped, clipped ? clip : default));
        int at = _order.Add(state, bounds);
        // Indices rise one at a time from 0, so a full array is met exactly at its length: index
        // 64 grows it to 128.
        if (at == _entries.Length) Array.Resize(ref _entries, at * 2);
        _entries[at] = entry;
        _entryCount = at + 1;
    }

    /// <summary>
    /// Clip and shader are set before the graphic is drawn, as each change flushes what was batched
    /// under the old state. A failure is logged once per graphic, sharing _failed with Gather, and
    /// the rest still draw.
    /// </summary>
    void Draw(ref Entry entry)
    {
        try
        {
            ApplyClip(entry.Clipped, entry.Clip);
            ApplyGray(entry.Gray);
            if (entry.Text is { } text) UITextDrawer.Draw(text, entry.Alpha, entry.Graphic.Color.A, entry.ToWorld);
            else UIMeshDrawer.Draw(entry.Mesh!, entry.ToWorld, entry.Texture, entry.Alpha);
        }
        catch (Exception e)
        {
            if (_failed.Add(entry.Graphic.InstanceId)) Log.Exception(e);
        }
    }

    /// <summary>
    /// Equal states get the same number: A, B, A gives 0, 1, 0. The last state is tried first
    /// because neighbours often share it, which spares the linear search.
    /// </summary>
    int StateOf(DrawState state)
    {
        int last = _states.Count - 1;
        if (last >= 0 && _states[last] == state) return last;
        int found = _states.IndexOf(state);
        if (found >= 0) return found;
        _states.Add(state);
        return _states.Count - 1;
    }

    /// <summary>The screen rectangle of a local box's corners (pixels from the lower-left; an overlay's world units are pixels).</summary>
    Rect ScreenBounds(in Matrix4x4 toWorld, Vector3 min, Vector3 max)
    {
        var low = new Vector2(float.PositiveInfinity);
        var high = new Vector2(float.NegativeInfinity);
        // A flat box needs only four corners, since bit 2 of i, which picks Z, stays clear below
        // 4. For a deep box, i = 5 picks max X, min Y, max Z.
        int corners = min.Z == max.Z ? 4 : 8;
        for (int i = 0; i < corners; i++)
        {
            var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var world = Vector3.Transform(local, toWorld);
            Vector2 screen;
            if (_camera is null)
            {
                screen = new Vector2(world.X, world.Y);
            }
            else
            {
                var c = Vector4.Transform(new Vector4(world, 1f), _worldToClip);
                // Dividing by a W at or below zero would mirror or blow up the point. The negated
                // test also catches NaN.
                if (!(c.W > 1e-6f)) return Everywhere;
                // Maps -1..1 to the viewport: 0.5 across a width of 800 at X 0 lands at 0.75 * 800
                // = 600.
                screen = new Vector2(_pixelRect.X + (c.X / c.W * 0.5f + 0.5f) * _pixelRect.Width, _pixelRect.Y + (c.Y / c.W * 0.5f + 0.5f) * _pixelRect.Height);
            }
            low = Vector2.Min(low, screen);
            high = Vector2.Max(high, screen);
        }
        // Everywhere passes the screen test, so a graphic with unusable bounds is drawn rather
        // than culled.
        if (!float.IsFinite(low.X) || !float.IsFinite(low.Y) || !float.IsFinite(high.X) || !float.IsFinite(high.Y)) return Everywhere;
        return new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
    }

    bool OnScreen(Rect r) => Meets(r, new Rect(0f, 0f, _screenWidth, _screenHeight));

    /// <summary>
    /// Edges count, so rectangles that only touch meet, and one of zero width or height can still
    /// pass.
    /// </summary>
    static bool Meets(Rect a, Rect b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;
}
