using System.Numerics;
using Engine;
using Engine.Mathematics;

public static partial class OmbrelAPI
{
    /// <summary>True on the desktop and in the editor, where the game is played with desktop controls; false on phones.</summary>
    public static bool GetIsPCOpt() => Application.Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor;

    /// <summary>
    /// worldDir turned about the vertical by the main camera's heading on the ground (its forward, or its up when it
    /// looks straight down or up): (0, 0, 1) becomes the way the camera faces. Zero without a main camera.
    /// </summary>
    public static Vector3 WorldDirConvertCameraDir(Vector3 worldDir)
    {
        if (!TryGetCameraHeading(out Quaternion heading)) return Vector3.Zero;
        return Vector3.Transform(worldDir, heading);
    }

    /// <summary>The inverse of <see cref="WorldDirConvertCameraDir"/>. Zero without a main camera.</summary>
    public static Vector3 CameraDirConvertWorldDir(Vector3 cameraDir)
    {
        if (!TryGetCameraHeading(out Quaternion heading)) return Vector3.Zero;
        return Vector3.Transform(cameraDir, Quaternion.Inverse(heading));
    }

    /// <summary>
    /// The main camera's world point under the screen's top-right corner at depth 0, as (x, 0, z + y): the height is
    /// folded into z. With the orthographic battle camera it bounds the visible ground. Zero without a main camera.
    /// </summary>
    public static Vector3 GetScreenRTWorldPos() => ScreenCornerOnGround(Screen.Width, Screen.Height);

    /// <summary>The same as <see cref="GetScreenRTWorldPos"/> for the screen's lower-left corner.</summary>
    public static Vector3 GetScreenLBWorldPos() => ScreenCornerOnGround(0f, 0f);

    static Vector3 ScreenCornerOnGround(float x, float y)
    {
        var camera = Camera.Main;
        if (camera is null) return Vector3.Zero;
        Vector3 p = camera.ScreenToWorldPoint(new Vector3(x, y, 0f));
        return new Vector3(p.X, 0f, p.Z + p.Y);
    }

    static bool TryGetCameraHeading(out Quaternion heading)
    {
        heading = Quaternion.Identity;
        var camera = Camera.Main;
        if (camera is null) return false;
        Quaternion rotation = camera.Transform.Rotation;
        Vector3 facing = OnGround(Vector3.Transform(Vectors.Forward, rotation));
        if (facing == Vector3.Zero) facing = OnGround(Vector3.Transform(Vectors.Up, rotation));
        heading = Rotations.LookRotation(facing, Vectors.Up);
        return true;
    }

    static Vector3 OnGround(Vector3 v) => Vectors.Normalize(new Vector3(v.X, 0f, v.Z));
}
