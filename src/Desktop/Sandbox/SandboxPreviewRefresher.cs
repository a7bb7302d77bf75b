using LotPilot.Engine;

namespace LotPilot.Desktop.Sandbox;

/// <summary>Asks for the preview camera's picture to be redrawn every frame, as a live view.</summary>
public sealed class SandboxPreviewRefresher : Component
{
    public RenderTexture? texture;

    protected override void LateUpdate() => texture?.MarkDirty();
}
