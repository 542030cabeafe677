/*
 * Loads a countdown label for a character and binds its UIReviveTime, which then shows and hides
 * itself on death and revival. Loading is asynchronous, so reviveTimeGo is null until OnArrived
 * has run.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A pet's revive countdown: instantiates "UI/ReviveTimeSUI" under the view.</summary>
public class ReviveTimeUIComponent : ICharacterComponent
{
    public const string Template = "UI/ReviveTimeSUI";

    public SceneObject? reviveTimeGo;

    public override void Ctor()
    {
        base.Ctor();
        InitCreateReviveTimeUI();
    }

    public void InitCreateReviveTimeUI() => AssetsMgr.Instance?.InstantiateAsync(Template, OnArrived);

    void OnArrived(SceneObject instance)
    {
        var character = mCharacter;
        // A character or view that vanished during the load leaves the instance without an owner,
        // so it is destroyed.
        if (character?.transform is not { } view || !Engine.Object.Alive(view))
        {
            Engine.Object.Destroy(instance);
            return;
        }
        reviveTimeGo = instance;
        instance.Transform.SetParent(view, false);
        instance.GetComponent<UIReviveTime>()?.SetCharacter(character);
        // Only the row's HPHeight is used, with depth 0; a follower without a row gets height 0,
        // and other characters keep the template's position.
        if (character is Follower follower)
            instance.Transform.LocalPosition = new Vector3(0f, CharacterRows.Follower(follower.FollowerConfigID)?.HPHeight ?? 0f, 0f);
        if (instance.GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = Camera.Main;
        instance.GetOrAddComponent<LookAtCamera>();
    }

    public void SetVisible(bool visible)
    {
        if (reviveTimeGo is not null && Engine.Object.Alive(reviveTimeGo)) reviveTimeGo.SetActive(visible);
    }
}
