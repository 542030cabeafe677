using System.Numerics;
using Engine;
using Movement;

namespace Game.Tests.Characters.Movement;

/// <summary>
/// A running game on a headless host with a flat ground (top at height 0) and the character registry; bodies are
/// stepped one physics step (0.02 s) per frame.
/// </summary>
internal sealed class MovementWorld : IDisposable
{
    public const float Step = 0.02f;

    readonly CharacterWorld mCharacters = new();

    public MovementWorld()
    {
        GameLoop.Create();
        AddBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), "Ground");
        Host.Step(Step);
    }

    public EngineHost Host => EngineHost.Current!;

    public CharacterMgr Mgr => mCharacters.Mgr;

    public static SceneObject AddBox(string name, Vector3 center, Vector3 size, string layer)
    {
        var box = new SceneObject(name) { Layer = LayerMask.NameToLayer(layer) };
        box.Transform.Position = center;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>A registered character of kind T standing at (x, 0, z) with a capsule body of height 2 and radius 0.5.</summary>
    public RigidbodyMovement Add<T>(float x, float z, float speed = 3f, int layer = -1, bool air = false) where T : ICharacter, new()
    {
        var character = CharacterWorld.Make<T>(x, z);
        character.IsAirCharacter = air;
        character.Attr.SetAttr(AttrHash.GroundMoveSpeed, speed);
        Mgr.CreateCharacter(character);
        var view = new SceneObject(typeof(T).Name);
        character.SetSceneObject(view);
        return RigidbodyMovement.InitRigidbodyMovement(character, view, 2f, 0.5f, layer >= 0 ? layer : GlobalDefine.LayerCharacter, EBodyShape.Capsule);
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Host.Step(Step);
    }

    public void Dispose()
    {
        mCharacters.Dispose();
    }
}
