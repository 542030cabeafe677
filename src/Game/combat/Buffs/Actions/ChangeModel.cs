using Engine;

namespace Buffs;

/// <summary>Shows a named child model of the holder in place of its body; with the restore flag the body returns at exit.</summary>
public sealed class ChangeModel : IBuffAction
{
    bool mIsExitRestore;
    string? modelGoName;
    SceneObject? changeModel;

    protected override bool OnAdded()
    {
        if (!BuffArgs.TryInt(Arg1, out int restore)) return false;
        mIsExitRestore = restore == 1;
        modelGoName = Arg2;
        return true;
    }

    protected override void OnEnter()
    {
        if (GetHolderCharacter() is not { } holder || holder.sceneObject is not { } view) return;
        if (view.Transform.Find(modelGoName) is not { } child) return;
        changeModel = child.SceneObject;
        changeModel.SetActive(true);
        holder.bodyRoot?.SceneObject.SetActive(false);
    }

    protected override void OnExit()
    {
        if (!mIsExitRestore || changeModel is null) return;
        changeModel.SetActive(false);
        GetHolderCharacter()?.bodyRoot?.SceneObject.SetActive(true);
    }

    protected override void OnReset() => changeModel = null;
}
