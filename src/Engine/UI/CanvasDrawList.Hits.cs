namespace Engine.UI;

/// <summary>
/// The hit side of the list: the root canvases holding a raycast target that blocks raycasts, kept with the list
/// (rebuilt with it, or when a graphic's raycast target flag changes), and their hit order. Canvases without a
/// target (health bars, hit numbers) never enter the hit walk.
/// </summary>
internal sealed partial class CanvasDrawList
{
    readonly List<int> _hitCandidates = new();
    HitKey[] _hitKeys = new HitKey[4];
    bool _targetsDirty = true;

    /// <summary>A graphic's raycast target flag changed: the canvases holding targets are found again at the next raycast.</summary>
    internal void RaycastTargetsChanged() => _targetsDirty = true;

    /// <summary>
    /// Fills roots (cleared first) with the canvases that hold raycast targets, the one hit first first: the order of
    /// <see cref="CanvasOrder.HitBefore"/> over list order, from each canvas's event camera, depth and distance read once.
    /// </summary>
    internal void CollectHitOrder(List<int> roots)
    {
        roots.Clear();
        RefreshHitCandidates();
        int count = _hitCandidates.Count;
        if (_hitKeys.Length < count) Array.Resize(ref _hitKeys, Math.Max(count, _hitKeys.Length * 2));
        for (int c = 0; c < count; c++)
        {
            var key = HitKey.Of(_canvases[_hitCandidates[c]].Canvas, _hitCandidates[c]);
            // Insertion from list order, as the sorted walk does; only the few canvases with targets take part.
            int at = c;
            while (at > 0 && key.HitBefore(_hitKeys[at - 1]))
            {
                _hitKeys[at] = _hitKeys[at - 1];
                at--;
            }
            _hitKeys[at] = key;
        }
        for (int c = 0; c < count; c++) roots.Add(_hitKeys[c].Index);
        Array.Clear(_hitKeys, 0, count);
    }

    void RefreshHitCandidates()
    {
        if (!_targetsDirty) return;
        _targetsDirty = false;
        _hitCandidates.Clear();
        for (int r = 0; r < _canvasCount; r++)
        {
            ref readonly var span = ref _canvases[r];
            for (int i = span.FirstItem; i < span.FirstItem + span.ItemCount; i++)
            {
                if (!_items[i].BlocksRaycasts || !_items[i].Graphic.RaycastTarget) continue;
                _hitCandidates.Add(r);
                break;
            }
        }
    }

    /// <summary>What <see cref="CanvasOrder.HitBefore"/> reads of a root canvas, read once per raycast.</summary>
    struct HitKey
    {
        internal int Index;
        bool _overlay;
        Camera? _camera;
        float _depth;
        int _sortingOrder;
        float _distance;
        int _enableOrder;

        internal static HitKey Of(Canvas canvas, int index)
        {
            var key = new HitKey { Index = index, _overlay = canvas.DrawsAsOverlay, _sortingOrder = canvas.SortingOrder, _enableOrder = canvas.EnableOrder };
            if (key._overlay) return key;
            key._camera = canvas.EventCamera;
            key._depth = key._camera?.Depth ?? float.MinValue;
            if (key._camera is not null) key._distance = CanvasOrder.DistanceAlongView(key._camera, canvas);
            return key;
        }

        /// <summary>True when this canvas is hit before other: the same answers as <see cref="CanvasOrder.HitBefore"/>.</summary>
        internal readonly bool HitBefore(in HitKey other)
        {
            if (_overlay != other._overlay) return _overlay;
            if (!_overlay && _depth != other._depth) return _depth > other._depth;
            if (_sortingOrder != other._sortingOrder) return _sortingOrder > other._sortingOrder;
            if (!_overlay && _camera is not null && _camera == other._camera && _distance != other._distance) return _distance < other._distance;
            return _enableOrder > other._enableOrder;
        }
    }
}
