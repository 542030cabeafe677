/*
 * Switches the holder's materials on entry and back on exit, using the component references stored
 * at entry instead of searching again. For the main player it also drives two MaterialSelect
 * components under the view, and mSelectsChanged tells OnExit whether that part took place.
 */
using Engine;

namespace Buffs;

/// <summary>
/// The holder's part renderers to their alternative materials while the buff runs; on the main player also its
/// first two material selects.
/// </summary>
public sealed class ChangeMatTemp : IBuffAction
{
    /// <summary>
    /// Scratch list, one per thread, created on first use through s_selects and emptied after the
    /// search so it keeps no components referenced.
    /// </summary>
    [ThreadStatic] static List<MaterialSelect>? t_selects;
    static List<MaterialSelect> s_selects => t_selects ??= [];

    MaterialController? mct;
    readonly MaterialSelect?[] pMcts = new MaterialSelect?[2];
    bool mSelectsChanged;

    protected override bool OnAdded() => true;

    protected override void OnEnter()
    {
        var holder = GetHolderCharacter();
        var view = holder?.sceneObject;
        mct = view?.GetComponent<MaterialController>();
        mct?.changeMat(true);
        mSelectsChanged = false;
        if (view is null || holder is null || !ReferenceEquals(holder, CharacterMgr.MainPlayer)) return;
        s_selects.Clear();
        view.GetComponentsInChildren(s_selects, true);
        pMcts[0] = s_selects.Count > 0 ? s_selects[0] : null;
        pMcts[1] = s_selects.Count > 1 ? s_selects[1] : null;
        s_selects.Clear();
        // Both selects are needed: if only one is found, neither changes and mSelectsChanged stays
        // false.
        if (pMcts[0] is not { } first || pMcts[1] is not { } second) return;
        first.changeMatByIndex(true, 0);
        second.changeMatByIndex(true, 0);
        mSelectsChanged = true;
    }

    protected override void OnExit()
    {
        mct?.changeMat(false);
        if (!mSelectsChanged) return;
        pMcts[0]?.changeMatByIndex(false, 0);
        pMcts[1]?.changeMatByIndex(false, 0);
        mSelectsChanged = false;
    }

    protected override void OnReset()
    {
    }
}
