/*
 * Submits the world's text meshes to the device as one bracketed batch, skipping inactive or empty
 * ones; with no text meshes at all, the device is not called.
 */
using LotPilot.Engine;

namespace LotPilot.Desktop.Rendering;

/// <summary>World-space labels (number plates, signs), flat in their objects' x–y planes.</summary>
internal static class TextPass
{
    public static void Draw(IRenderDevice device, RenderWorld world)
    {
        var labels = world.TextMeshes;
        if (labels.Count == 0)
            return;
        device.BeginLabels();
        for (int i = 0; i < labels.Count; i++)
        {
            var t = labels[i];
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text))
                continue;
            device.DrawLabel(t);
        }

        device.EndLabels();
    }
}
