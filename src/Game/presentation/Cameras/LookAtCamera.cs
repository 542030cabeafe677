using Engine;
using Engine.Mathematics;

/// <summary>Turns a flat sprite to look along the main camera's forward axis (the reverse with <see cref="IsBack"/>).</summary>
public sealed class LookAtCamera : Component
{
    public bool IsBack;

    protected override void Start() => Face();

    protected override void LateUpdate() => Face();

    void Face()
    {
        if (Camera.Main is not { } camera) return;
        var t = camera.Transform;
        Transform.Rotation = Rotations.LookRotation(IsBack ? -t.Forward : t.Forward, t.Up);
    }
}
