using System.Diagnostics.CodeAnalysis;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

internal static class CanvasCamera
{
    /// <summary>
    /// Gives a canvas that has no live camera the world's first one; false when it keeps the one it has
    /// (or there is none yet), so the caller sets its sorting only once a camera is found.
    /// </summary>
    public static bool TryAttach([NotNullWhen(true)] Canvas? canvas, World world)
    {
        if (canvas is null || canvas.Camera.Exists()) return false;
        var cameras = world.FindAll<Camera>();
        if (cameras.Count == 0) return false;
        canvas.Camera = cameras[0];
        return true;
    }
}
