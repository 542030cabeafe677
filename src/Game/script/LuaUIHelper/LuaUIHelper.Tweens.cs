using Engine;
using Engine.Tweening;
using Engine.UI;
using NLua;

public static partial class LuaUIHelper
{
    /// <summary>A float tween from start to end over seconds; the setter gets the current value on every step.</summary>
    public static Tween TweenToFloat(float start, float end, float seconds, Action<float> setter) => Tweens.To(start, end, seconds, setter);

    /// <summary>Sets the ease by the library's number (0 Unset ... 35 InOutFlash).</summary>
    public static Tween SetTweenEase(Tween tween, int ease) => tween.SetEase((Ease)ease);

    public static Tween SetTweenDelay(Tween tween, float seconds) => tween.SetDelay(seconds);

    public static Tween OnTweenComplete(Tween tween, Action? action) => tween.OnComplete(action);

    public static void TweenPause(Tween tween) => tween.Pause();

    public static void SetTweenId(Tween tween, string? id) => tween.SetId(id);

    /// <summary>Kills every tween tagged with id, without completing them.</summary>
    public static void TweenKill(string? id) => Tweens.Kill(id);

    public static Tween TweenGroupCanvasFade(CanvasGroup group, float alpha, float seconds) => group.TweenFade(alpha, seconds);

    public static Tween TweenImageFade(Image image, float alpha, float seconds) => image.TweenFade(alpha, seconds);

    /// <summary>Tweens the object at path to a uniform scale.</summary>
    public static void DoScaleByPath(Transform? root, string? path, float endScale, float seconds) => GetTransform(root, path)?.TweenScale(endScale, seconds);

    public static void InsertTweenSequence(Sequence sequence, Tween tween, float time) => sequence.Insert(time, tween);

    public static void AppendTweenSequence(Sequence sequence, Tween tween) => sequence.Append(tween);

    public static void JoinTweenSequence(Sequence sequence, Tween tween) => sequence.Join(tween);

    public static void AppendCallbackTweenSequence(Sequence sequence, Action? callback) => sequence.AppendCallback(callback);

    public static void AppendIntervalTweenSequence(Sequence sequence, float seconds) => sequence.AppendInterval(seconds);

    /// <summary>The values of the table's integer-keyed entries, in traversal order.</summary>
    public static List<int> IntLuaTableToList(LuaTable? table)
    {
        var list = new List<int>();
        if (table is not null) LuaHelper.LuaTableToList(table, list);
        return list;
    }
}
