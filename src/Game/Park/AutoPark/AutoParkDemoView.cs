using System.Collections;
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles.Planning;

namespace LotPilot.Game.Park.AutoPark;

/// <summary>
/// A demonstration as the player sees it: the auto-park drives the player's car, a hint line on the
/// ground shows the way it plans, and a "DEMO" caption stands over the screen. When the level ends it
/// holds the car a moment and restarts the level for the player.
/// </summary>
public sealed class AutoParkDemoView : Component
{
    /// <summary>Draws the plan as a gizmo as well (the designer's demonstration).</summary>
    public bool showPath;

    public AutoParkDriver? Driver { get; private set; }

    public Text? CaptionText { get; private set; }

    /// <summary>The hint line's mesh, rebuilt for every plan.</summary>
    public MeshRenderer? HintLine { get; private set; }

    public bool Finished { get; private set; }

    private static readonly Color Forward = new(0.2f, 0.85f, 1f, 0.85f);
    private static readonly Color Backward = new(1f, 0.6f, 0.15f, 0.85f);

    protected override void Awake()
    {
        Driver = gameObject.AddComponent<AutoParkDriver>();
        // The demonstration runs at the game's frame rate: its searches go to a worker thread.
        Driver.planInBackground = true;
        Driver.Planned += DrawHint;

        var canvas = Ui.Canvas("DemoCaption", sortingOrder: 50);
        var band = Ui.Panel(canvas, "DemoBand", Anchor.Top, new Vector2(0f, 175f), new Vector2(360f, 110f),
            new Color(0.05f, 0.06f, 0.09f, 0.7f), 24f);
        band.raycastTarget = false;
        CaptionText = Ui.Text(band, "DemoText", AutoParkDemo.Caption, 80f, color: new Color(1f, 0.82f, 0.1f, 1f), bold: true);

        var line = GameObject.Create("DemoHintLine", transform, Vector3.Zero);
        HintLine = line.AddComponent<MeshRenderer>();
        HintLine.mesh = new Mesh("DemoHintLine");
        HintLine.sharedMaterial = new Material("DemoHintLine") { color = Color.White, unlit = true, transparent = true };
        HintLine.castShadows = false;
    }

    /// <summary>The level ended under the demonstration: the car stands, and the player gets the level back shortly.</summary>
    public void Finish(bool won)
    {
        if (Finished)
            return;
        Finished = true;
        var park = ParkManager.Instance;
        if (park != null)
        {
            park.GamePauseActive = true;
            park.VehicleStop(true);
        }

        if (Driver != null)
            Driver.enabled = false;
        Debug.Log(won ? "The demonstration parked the car; the level restarts." : "The demonstration did not park the car; the level restarts.");
        StartCoroutine(Restart());
    }

    private static IEnumerator Restart()
    {
        yield return new WaitForSeconds(AutoParkDemo.RestartDelay);
        AutoParkDemo.RestartForPlayer();
    }

    /// <summary>A flat ribbon along the plan, a little above the ground: blue forwards, orange backwards.</summary>
    private void DrawHint(PlannedPath path)
    {
        if (HintLine?.mesh is not { } mesh)
            return;
        var builder = new MeshBuilder();
        const float half = 0.12f, height = 0.035f;
        var points = path.Points;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1].Pose;
            var b = points[i].Pose;
            float dx = b.X - a.X, dz = b.Z - a.Z, length = MathF.Sqrt(dx * dx + dz * dz);
            if (length < 1e-4f)
                continue;
            var side = new Vector3(-dz / length * half, 0f, dx / length * half);
            var pa = new Vector3(a.X, height, a.Z);
            var pb = new Vector3(b.X, height, b.Z);
            builder.QuadFacing(pa - side, pa + side, pb + side, pb - side, Vector3.UnitY);
        }

        builder.ToMesh("DemoHintLine", mesh);
        if (HintLine.sharedMaterial is { } material)
            material.color = points.Count > 1 && points[1].Direction < 0 ? Backward : Forward;
    }

    protected override void OnDrawGizmos(IGizmos gizmos)
    {
        if (!showPath || Driver?.Path is not { } path)
            return;
        var points = path.Points;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1].Pose;
            var b = points[i].Pose;
            gizmos.DrawLine(new Vector3(a.X, 0.1f, a.Z), new Vector3(b.X, 0.1f, b.Z), points[i].Direction < 0 ? Backward : Forward);
        }

        gizmos.DrawWireSphere(new Vector3(path.End.X, 0.1f, path.End.Z), 0.4f, Color.Green);
    }
}
