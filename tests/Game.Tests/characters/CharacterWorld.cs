using System.Numerics;
using Engine;
using Engine.Mathematics;
using Platform.Assets;
using Nodes;

namespace Game.Tests.Characters;

/// <summary>
/// One battle's character managers on a headless host: the registry, an area-of-interest grid of cells (10 x 10 of
/// 1 m from the origin unless told) and, on request, a loaded path grid of the same shape. The random-event checks
/// of health changes are recorded. Everything process-wide is reset before and after.
/// </summary>
internal sealed class CharacterWorld : IDisposable
{
    readonly Core.CoreHost mHost = new();
    readonly Action<RandomEventType, int, int> mRandomEventListener;

    public CharacterWorld(int mapX = 10, int mapY = 10, float gridSize = 1f, Vector3 boundsMin = default, bool pathGrid = false)
    {
        ResetStatics();
        mRandomEventListener = (type, _, _) => RandomEvents.Add(type);
        EventMgr.Instance.AddListener(EventDefine.DoRandomEvent, mRandomEventListener);
        Mgr = new CharacterMgr();
        GameLoop.AddChild(null, Mgr);
        Aoi = new AOIMgr();
        GameLoop.AddChild(null, Aoi);
        Aoi.Init(Grid(mapX, mapY, gridSize, boundsMin));
        if (!pathGrid) return;
        AstarMapMgr.SearchOnRequestStep = true;
        PathGrid = new AstarMapMgr();
        GameLoop.AddChild(null, PathGrid);
        PathGrid.OnGridLoaded(Grid(mapX, mapY, gridSize, boundsMin));
    }

    public CharacterMgr Mgr { get; }

    public AOIMgr Aoi { get; }

    public AstarMapMgr? PathGrid { get; }

    public List<RandomEventType> RandomEvents { get; } = new();

    public static AStarMapDataSO Grid(int mapX, int mapY, float gridSize, Vector3 boundsMin) =>
        new() { MapX = mapX, MapY = mapY, GridSize = gridSize, boundsMin = boundsMin };

    /// <summary>A character of kind T at the position, registered, with its area-of-interest component attached.</summary>
    public T Add<T>(float x, float z, int campType = -1, float radius = 0f, bool aoi = true) where T : ICharacter, new()
    {
        var character = Make<T>(x, z, campType, radius);
        Mgr.CreateCharacter(character);
        if (aoi) character.AddChild(new AOIComponent());
        return character;
    }

    /// <summary>An unregistered character of kind T; the camp defaults to the kind's side.</summary>
    public static T Make<T>(float x, float z, int campType = -1, float radius = 0f) where T : ICharacter, new()
    {
        var character = new T
        {
            Position = new Vector3(x, 0f, z),
            Radius = radius,
            Rotation = Quaternion.Identity,
        };
        character.CampType = campType >= 0 ? campType : character is Enemy ? (int)CampType.Enemy : (int)CampType.Player;
        return character;
    }

    public static void SetHealth(ICharacter character, float hp, float max, float shield = 0f)
    {
        character.Attr.SetAttr(AttrHash.HPMax, max);
        character.Attr.SetAttr(AttrHash.HPCur, hp);
        character.Attr.SetAttr(AttrHash.HPPct, max > 0f ? hp / max : 0f);
        character.Attr.SetAttr(AttrHash.ShieldVal, shield);
    }

    public void Dispose()
    {
        EventMgr.Instance.RemoveListener(EventDefine.DoRandomEvent, mRandomEventListener);
        if (PathGrid is not null) GameLoop.RemoveChild(null, PathGrid);
        GameLoop.RemoveChild(null, Aoi);
        GameLoop.RemoveChild(null, Mgr);
        mHost.Dispose();
        ResetStatics();
    }

    static void ResetStatics()
    {
        CharacterMgr.ResetForTests();
        AOIGrid.ResetNearestEnemy();
        AstarMapMgr.SearchOnRequestStep = false;
    }
}
