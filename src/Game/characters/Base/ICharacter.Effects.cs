using Engine;

public partial class ICharacter
{
    [ThreadStatic] static List<Effect>? t_effectScratch;
    static List<Effect> s_effectScratch => t_effectScratch ??= new List<Effect>();

    /// <summary>Stops every active effect under the effect root by its playing id; the factories call it before a view goes back to its pool.</summary>
    public void ClearAllEffect()
    {
        if (!Engine.Object.Alive(effectRoot) || EffectMgr.Instance is not { } manager) return;
        effectRoot.SceneObject.GetComponentsInChildren(s_effectScratch);
        foreach (var effect in s_effectScratch) manager.StopEffect(effect.PlayingID);
        s_effectScratch.Clear();
    }
}
