namespace LotPilot.Engine;

/// <summary>Canvases, layout, pointer routing and the UI draw list of a runtime (stub; filled in by the UI layer).</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    public UiDrawList DrawList { get; } = new();

    internal void ProcessInput()
    {
    }

    internal void Layout()
    {
    }

    /// <summary>The screen rectangle (pixels, top-left origin) of a UI object, or null when it has none.</summary>
    public Rect? ScreenRectOf(GameObject go) => null;
}
