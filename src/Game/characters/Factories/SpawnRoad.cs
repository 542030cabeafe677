using System.Numerics;
using Engine;
using Engine.Mathematics;
using Movement;

/// <summary>
/// The view routine every factory runs: obtain the view (pooled or new), give it its body, register the
/// character, take its animation player, attach the action machine and the kind's components, set the body up and declare the view ready.
/// A pooled view runs the whole routine inside the call; a new instance completes it a frame or more later.
/// </summary>
public static class SpawnRoad
{
    const string RemovedFolder = "Characters/";

    /// <summary>The machine config of a row: its AMName, else "MC_" and the model path without any "Characters/".</summary>
    public static string ConfigName(string? amName, string? resPath) =>
        !string.IsNullOrEmpty(amName) ? amName : "MC_" + (resPath ?? string.Empty).Replace(RemovedFolder, string.Empty, StringComparison.Ordinal);

    /// <summary>Turns the character to the main camera's forward on the ground plane; nothing without a camera.</summary>
    public static void FaceCamera(ICharacter character)
    {
        if (Camera.Main is not { } camera) return;
        var forward = camera.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() <= 0f) return;
        character.Rotation = Rotations.LookRotation(Vector3.Normalize(forward));
    }

    /// <summary>Starts the routine for a filled job; it may run to its end before this returns.</summary>
    public static void Start(SpawnJob job)
    {
        var character = job.Character;
        if (job.IsAir) character.IsAirCharacter = true;
        var pool = job.Kind.ViewPool;
        if (pool is not null) character.IsViewObjLoading = true;
        if (pool is not null && !pool.IsEmpty(job.ResPath))
        {
            job.Pooled = true;
            pool.Allocate(job.ResPath, job.OnView);
            return;
        }
        if (AssetsMgr.Instance is not { } assets)
        {
            Log.Error("SpawnRoad: no asset manager to load " + job.ResPath);
            AfterView(job, null);
            return;
        }
        assets.InstantiateAsync(job.ResPath, character.Position, Quaternion.Identity, job.OnView)
            .Task.ContinueWith(job.OnLoaded, TaskContinuationOptions.ExecuteSynchronously);
    }

    internal static void OnView(SpawnJob job, SceneObject view)
    {
        var character = job.Character;
        character.SetSceneObject(view);
        RigidbodyMovement.InitRigidbodyMovement(character, view, character.Height, character.Radius, job.Layer, job.Shape);
        if (job.Pooled) AfterView(job, view);
        else job.Kind.OnNewView(job, view);
    }

    internal static void AfterView(SpawnJob job, SceneObject? view)
    {
        var character = job.Character;
        var kind = job.Kind;
        try
        {
            if (kind.ViewPool is not null) character.IsViewObjLoading = false;
            if (character.IsNodeDestroy)
            {
                kind.RecycleView(character);
                return;
            }
            if (view is null)
            {
                Drop(character);
                kind.OnViewFailed(job);
                return;
            }
            if (CharacterMgr.Instance is not { } registry)
            {
                Log.Error("SpawnRoad: no character registry for " + job.ResPath);
                kind.RecycleView(character);
                Drop(character);
                kind.OnViewFailed(job);
                return;
            }
            registry.CreateCharacter(character);
            character.InitAnimationPlay();
            AddActionMachine(job);
            kind.AddComponents(job);
            if (character.movement is { } movement)
            {
                if (kind.Mass is { } mass) movement.SetMass(mass);
                movement.SetFrameSkip(kind.FrameSkip);
                movement.Set2DModel(job.Is2DModel);
            }
            if (kind.SetsPushType) ICharacter.SetChatacterPushType(character, job.PushType);
            kind.BeforeReady(job);
            character.OnViewObjLoaded();
            kind.AfterReady(job);
        }
        finally
        {
            job.Release();
        }
    }

    /// <summary>A character that will never have a view: its attributes go back and holders see it destroyed.</summary>
    static void Drop(ICharacter character)
    {
        if (character.Attr is not null) character.Destroy();
        character.IsNodeDestroy = true;
    }

    static void AddActionMachine(SpawnJob job)
    {
        var character = job.Character;
        var component = new ActionMachineComponent();
        character.AddChild(component);
        character.actionMachineComponent = component;
        string name = ConfigName(job.AMName, job.ResPath);
        try
        {
            component.SetConfigName(name);
        }
        catch (Orvel.RuntimeException e)
        {
            Log.Error("SpawnRoad: action machine " + name + " of " + job.ResPath + ": " + e.Message);
        }
    }

    /// <summary>The character's view back to the pool of its model path, and unbound; nothing without a view.</summary>
    public static void RecycleView(ICharacter character, InstanceDictPoolAsync pool, string? resPath)
    {
        if (character.sceneObject is not { } view) return;
        character.ClearAllEffect();
        pool.Recycle(resPath ?? string.Empty, view);
        character.RemoveSceneObject();
    }

    /// <summary>A born buff group on the character, which is every role of it.</summary>
    public static void AddOwnBuffGroup(ICharacter character, int groupID)
    {
        int id = character.NodeID;
        Buffs.BuffMgr.Instance?.AddBuffGroup(new AddBuffParams
        {
            topCasterNodeID = id,
            sourceNodeID = id,
            casterNodeID = id,
            holderNodeID = id,
            groupID = groupID,
        }, false);
    }

    /// <summary>Each group id above 0 of the list, in order, as a born group on the character; nothing without a list.</summary>
    public static void AddOwnBuffGroups(ICharacter character, List<int>? groupIDs)
    {
        if (groupIDs is null) return;
        for (int i = 0; i < groupIDs.Count; i++)
        {
            if (groupIDs[i] > 0) AddOwnBuffGroup(character, groupIDs[i]);
        }
    }

    /// <summary>Adds an area-of-interest component with occupancy marking on or off and its grid tag.</summary>
    public static void AddAOI(ICharacter character, bool updateAStarGrid, int gridTag)
    {
        var aoi = new AOIComponent();
        character.AddChild(aoi);
        aoi.EnableUpdateAStarGrid(updateAStarGrid, gridTag);
    }
}
