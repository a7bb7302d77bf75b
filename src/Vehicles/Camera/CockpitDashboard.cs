using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// The cockpit view's dashboard: a dark panel across the cabin below the windscreen and the top of the
/// steering wheel in front of the driver. It is laid out from the eye, so the same
/// few parts fit a hatchback and a truck's cab; the road stays in view above it.
/// </summary>
internal static class CockpitDashboard
{
    /// <summary>How far below the eye the top of the panel is, and the panel's near and far edges ahead of it.</summary>
    private const float PanelDrop = 0.27f;
    private const float PanelNear = 0.42f;
    private const float PanelFar = 0.92f;

    /// <summary>
    /// Builds the dashboard under <paramref name="eye"/> (the camera, facing along the vehicle), for a
    /// vehicle <paramref name="vehicleWidth"/> wide whose eye is <paramref name="eyeOffset"/> from its centre.
    /// </summary>
    public static GameObject Build(Transform eye, Vector3 eyeOffset, float vehicleWidth)
    {
        var root = GameObject.Create("Dashboard", eye);
        var panel = new Material("Dashboard") { color = new Color(0.17f, 0.17f, 0.18f), smoothness = 0.2f };
        var dark = new Material("SteeringWheel") { color = new Color(0.05f, 0.05f, 0.055f), smoothness = 0.35f };

        float width = Math.Max(vehicleWidth - 0.08f, 0.8f);
        const float depth = PanelFar - PanelNear;
        Part(root, "Panel", MeshFactory.Box(new Vector3(width, 0.3f, depth)), panel, new Vector3(-eyeOffset.X, -PanelDrop - 0.15f, PanelNear + depth / 2f));

        // The wheel leans back towards the driver; only its upper rim shows over the bottom of the view.
        var wheel = Part(root, "SteeringWheel", MeshFactory.Torus(0.19f, 0.018f, 24, 8), dark, new Vector3(0f, -0.3f, 0.47f));
        wheel.transform.localRotation = VectorMath.Euler(-70f, 0f, 0f);
        return root;
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = GameObject.Create(name, root.transform, at);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        // Inside the cabin: the body's own shadow would only make it a black slab, and it casts none.
        r.castShadows = false;
        r.receiveShadows = false;
        r.castBlobShadow = false;
        return go;
    }
}
