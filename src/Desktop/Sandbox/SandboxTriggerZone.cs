/*
 * Counts trigger enters and exits and shows the result as a pad colour, a label text and a gizmo
 * outline. The trigger callbacks only change the count; Update compares it with the value last
 * shown and repaints when they differ, so several events between two updates cost one repaint.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Desktop.Sandbox;

/// <summary>A trigger pad that turns green while anything is inside it, and says so in a label.</summary>
public sealed class SandboxTriggerZone : Component
{
    public static readonly Color Empty = new(0.25f, 0.3f, 0.38f);
    public static readonly Color Occupied = new(0.2f, 0.85f, 0.35f);

    public Text? status;

    private MeshRenderer? _renderer;
    /// <summary>
    /// The count last shown; -1 is a value Inside cannot take, so the first Update paints the empty
    /// state.
    /// </summary>
    private int _inside = -1;

    public int Inside { get; private set; }

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnTriggerEnter(Collider other) => Inside++;

    /// <summary>
    /// The floor keeps an exit without a counted enter at 0, not -1.
    /// </summary>
    protected override void OnTriggerExit(Collider other) => Inside = Math.Max(0, Inside - 1);

    protected override void Update()
    {
        if (Inside == _inside)
            return;
        _inside = Inside;
        if (_renderer is not null)
        {
            var m = _renderer.material;
            m.color = Inside > 0 ? Occupied : Empty;
            m.emissionColor = Inside > 0 ? new Color(0.05f, 0.25f, 0.08f) : Color.Black;
        }

        if (status is not null)
            status.text = Inside > 0 ? $"<color=#55ff55>●</color> Bölgede {Inside} nesne var" : "○ Bölge boş — kutuyu oklarla it";
    }

    protected override void OnDrawGizmos(IGizmos gizmos)
    {
        if (GetComponent<BoxCollider>() is { } box)
            gizmos.DrawWireBox(transform.localToWorldMatrix, box.center, box.size, Inside > 0 ? Occupied : Color.Yellow);
        gizmos.DrawWireSphere(transform.position + new Vector3(0f, 0.5f, 0f), 0.5f, Color.White);
    }
}
