using Engine;

namespace Buffs;

/// <summary>Layers: adding, refreshing, counting down, expiring and reading their timers.</summary>
public sealed partial class Buff
{
    bool CountsEveryLayer => BuffAddType == (int)global::BuffAddType.Stack_SingleTime
        || BuffAddType == (int)global::BuffAddType.Stack_PopFirstTime;

    /// <summary>Below the maximum a full layer is appended; at it only the pop-first type swaps its oldest for a full one.</summary>
    public void AddCurLayer()
    {
        if (Timers.Count < MaxLayer)
        {
            Timers.Add(Duration);
            BuffLayerChange(false);
            return;
        }
        if (BuffAddType != (int)global::BuffAddType.Stack_PopFirstTime) return;
        Timers.Add(Duration);
        Timers.RemoveAt(0);
    }

    public void RefreshAllLayerTimer()
    {
        for (int i = 0; i < Timers.Count; i++) Timers[i] = Duration;
    }

    public void ClearTimers()
    {
        if (Timers.Count == 0) return;
        Timers.Clear();
        BuffLayerChange(true);
    }

    /// <summary>One layer per value, each times ratio; no list leaves no layer.</summary>
    public void RefreshTimers(List<int>? timers, float ratio)
    {
        int before = Timers.Count;
        Timers.Clear();
        if (timers is not null)
        {
            for (int i = 0; i < timers.Count; i++) Timers.Add(timers[i] * ratio);
        }
        if (Timers.Count != before) BuffLayerChange(before > Timers.Count);
    }

    public void BuffLayerChange(bool isReduce) => onBuffLayerChange?.Invoke(this);

    void CountDown(float deltaTime)
    {
        if (Timers.Count == 0 || Duration <= 0f) return;
        if (CountsEveryLayer)
        {
            for (int i = Timers.Count - 1; i >= 0; i--) Timers[i] = MathF.Max(Timers[i] - deltaTime, 0f);
            return;
        }
        int top = Timers.Count - 1;
        Timers[top] = MathF.Max(Timers[top] - deltaTime, 0f);
    }

    bool IsRunOut(int layer)
    {
        float left = GetLeftTime(layer);
        return left > -1f && left <= 0f;
    }

    void Expire()
    {
        int top = Timers.Count - 1;
        if (BuffAddType == (int)global::BuffAddType.Stack_RefreshTime)
        {
            if (IsRunOut(top)) ClearTimers();
            return;
        }
        if (CountsEveryLayer)
        {
            bool removed = false;
            for (int i = top; i >= 0; i--)
            {
                if (!IsRunOut(i)) continue;
                Timers.RemoveAt(i);
                removed = true;
            }
            if (removed) BuffLayerChange(true);
            return;
        }
        if (!IsRunOut(top)) return;
        Timers.RemoveAt(top);
        BuffLayerChange(true);
    }

    public float GetTimer(int layer)
    {
        if (layer < 0)
        {
            Log.Error("Layer is less Zerp:   " + layer);
            return 0f;
        }
        return layer < Timers.Count ? Timers[layer] : 0f;
    }

    /// <summary>The oldest layer for the types that count every layer, else the top.</summary>
    public float GetTimer() => GetTimer(CountsEveryLayer ? 0 : Timers.Count - 1);

    /// <summary>0 outside the layers, -1 without a duration, else the timer but never below 0.</summary>
    public float GetLeftTime(int layer)
    {
        if (layer < 0 || layer >= Timers.Count) return 0f;
        if (Duration <= 0f) return -1f;
        return MathF.Max(Timers[layer], 0f);
    }

    public float GetLeftTimeTop() => GetLeftTime(Timers.Count - 1);

    public float GetLeftTimeBottom() => GetLeftTime(0);

    public float GetLeftTime() => GetLeftTimeTop();

    public float GetLeftTimeLocalUI() => GetLeftTimeTop();
}
