using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>
/// Falling rain before the camera: a few hundred thin streaks in one mesh, two boxes of them stacked,
/// sliding down through one box height and back, so the rain falls with one transform moving per
/// frame. One transparent draw, nothing allocated per frame.
/// </summary>
public sealed class RainCurtain : Component
{
    /// <summary>Metres per second the streaks fall.</summary>
    public float speed = 9f;

    /// <summary>The height of one box of streaks.</summary>
    public const float Height = 6f;

    private Transform? _streaks;

    /// <summary>Adds the rain to a camera object.</summary>
    public static RainCurtain AddTo(GameObject camera)
    {
        var rain = GameObject.Create("Rain", camera.transform);
        rain.tag = LotKit.NonObstacleTag;
        var curtain = rain.AddComponent<RainCurtain>();
        var streaks = GameObject.Create("Streaks", rain.transform);
        var batch = new MeshBatch();
        var rng = new RandomSource(977);
        var streak = MeshFactory.Box(new Vector3(0.012f, 0.45f, 0.012f));
        var slant = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.08f);
        for (int copy = 0; copy < 2; copy++)
        {
            for (int i = 0; i < 220; i++)
            {
                // Ahead of the camera and to its sides, near enough to read as rain rather than fog.
                var at = new Vector3((rng.NextFloat() - 0.5f) * 16f, (rng.NextFloat() - 0.5f + copy) * Height, 1.5f + rng.NextFloat() * 12f);
                batch.Add(streak, at, slant, Vector3.One);
            }
        }

        var go = batch.Emit("RainStreaks", streaks.transform, new Material("Rain") { color = new Color(0.82f, 0.86f, 0.92f, 0.45f), unlit = true, transparent = true }, castShadows: false, receiveShadows: false);
        if (go?.GetComponent<MeshRenderer>() is { } renderer)
            renderer.castBlobShadow = false;
        curtain._streaks = streaks.transform;
        return curtain;
    }

    protected override void LateUpdate()
    {
        if (_streaks is null)
            return;
        float fall = Time.time * speed % Height;
        _streaks.localPosition = new Vector3(0f, -fall, 0f);
    }
}
