/*
 * Parses a layer choice when added and hands it to the holder's movement on entry together with
 * the buff's Duration, which is why the update and exit steps are empty.
 */
using Engine;

namespace Buffs;

/// <summary>Moves the holder to another physics layer for the buff's duration; the movement restores it by itself.</summary>
public sealed class ChangePhysicsLayer : IBuffAction, IUpdateLogic
{
    EChangeLayer changeToLayer;

    protected override bool OnAdded()
    {
        if (BuffArgs.TryEnum(Arg1, out changeToLayer)) return true;
        Log.Info("Convert EChangeLayer Error: " + Arg1);
        return false;
    }

    protected override void OnEnter()
    {
        // None parses as a valid argument, so such an action is accepted but moves nothing.
        if (changeToLayer == EChangeLayer.None || Buff is null) return;
        var movement = GetHolderCharacter()?.movement;
        if (movement is null) return;
        // LayerTr selects LayerCharacterTr; any other value that gets here, such as LayerEx2,
        // selects LayerCharacterEx2.
        int layer = changeToLayer == EChangeLayer.LayerTr ? GlobalDefine.LayerCharacterTr : GlobalDefine.LayerCharacterEx2;
        movement.ChangePhysicsLayer(layer, changeToLayer != EChangeLayer.LayerTr, true, Buff.Duration);
    }

    public void UpdateLogic(float deltaTime)
    {
    }

    protected override void OnExit()
    {
    }

    protected override void OnReset()
    {
    }
}
