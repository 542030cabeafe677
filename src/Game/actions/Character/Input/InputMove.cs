using System.Numerics;
using Engine.Mathematics;
using Orvel.AM;

namespace Character;

/// <summary>Each logic step: the hero walks by its stick in the camera's frame; another character with a record walks the raw direction.</summary>
public sealed class InputMove : BaseActionHandler<InputMove.Data>
{
    public sealed class Data : IActionData
    {
        public override void Reset()
        {
        }
    }

    public InputMove() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }

    public override void OnFixedUpdate(ActionNode node, float deltaTime, float timeScale)
    {
        if (ActionCaster.Of(node) is not { CurFrameCharacterInput: { } input, movement: { } movement } character) return;
        bool rotate = !((InputMoveConfig)node.config!).IsMoveNotRotate;
        Vector2 dir = input.GetMoveOpt();
        if (character is Player)
            movement.MoveByOpt(dir, rotate);
        else
            movement.MoveDir(Vectors.Normalize(new Vector3(dir.X, 0f, dir.Y)), rotate);
    }
}
