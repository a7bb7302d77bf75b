using LotPilot.Engine;

namespace LotPilot.Desktop.Rendering;

/// <summary>The background: a camera's solid colour, or the sky's gradient down to the ground's horizon.</summary>
internal static class SkyPass
{
    public static void Draw(IRenderDevice device, Camera camera, RenderSettings settings, int width, int height)
    {
        if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            device.Clear(camera.backgroundColor);
            return;
        }

        device.Clear(settings.skyHorizon);
        float horizon = camera.orthographic ? height : ViewMath.HorizonY(camera.transform.rotation, camera.fieldOfView, height);
        if (horizon > 0f)
            device.DrawSkyGradient(width, (int)MathF.Ceiling(horizon), settings.skyTop, settings.skyHorizon);
    }
}
