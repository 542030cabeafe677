namespace Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over every camera's picture, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>In front of its camera at <see cref="Canvas.PlaneDistance"/>, filling the camera's view; drawn by that camera.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the world like any other object; drawn by the cameras that see its layer.</summary>
    WorldSpace = 2,
}
