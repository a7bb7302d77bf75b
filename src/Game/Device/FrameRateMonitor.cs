using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>The scene object that watches the frame rate: the quality adaptation, the F2 corner counter and the measured rate.</summary>
public static class FrameRateMonitor
{
    public const string ObjectName = "FrameRate";

    public static GameObject Build()
    {
        var go = new GameObject(ObjectName);
        go.AddComponent<AutoQualityDetect>();
        go.AddComponent<FPSCounter>();
        go.AddComponent<UIFPS>();
        return go;
    }
}
