namespace Kestrovane.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, laid out in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Laid out in screen pixels like an overlay; the camera is the one events report as the press camera.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>Placed in the world by its own transform; hit tests use the camera's rays.</summary>
    WorldSpace = 2,
}
