using Engine;
using Engine.Mathematics;

/// <summary>
/// A gate of blocker objects (its direct children): switched on it shows them and blocks their area of the path
/// grid, switched off it hides them and frees it. The grid holds the area at most once.
/// </summary>
public class SceneDynamicBlock : SceneResponder
{
    public bool activeInStart;

    [NonSerialized] public List<SceneObject> blockList = new();
    [NonSerialized] public Bounds blockBounds;
    [NonSerialized] public bool hasBounds;
    [NonSerialized] public bool updateBlock;
    [NonSerialized] public bool activeStatus;
    [NonSerialized] public int counter;

    public override void OnStart()
    {
        blockList.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) blockList.Add(Transform.GetChild(i).SceneObject);
        var colliders = SceneObject.GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Length; i++)
        {
            if (!hasBounds) blockBounds = colliders[i].Bounds;
            else blockBounds.Encapsulate(colliders[i].Bounds);
            hasBounds = true;
        }
        ActiveBlock(activeInStart);
    }

    public override void OnActiveEvent(bool value, SceneTrigger? trigger) => ActiveBlock(value);

    public void ActiveBlock(bool value)
    {
        for (int i = 0; i < blockList.Count; i++)
        {
            if (Engine.Object.Alive(blockList[i])) blockList[i].SetActive(value);
        }
        activeStatus = value;
        updateBlock = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!updateBlock || AstarMapMgr.Instance is not { AStartMap: not null } map) return;
        updateBlock = false;
        if (!hasBounds) return;
        if (activeStatus && counter == 0)
        {
            map.UpdateDynamicBlock(blockBounds, true);
            counter = 1;
        }
        else if (!activeStatus && counter > 0)
        {
            map.UpdateDynamicBlock(blockBounds, false);
            counter--;
        }
    }
}
