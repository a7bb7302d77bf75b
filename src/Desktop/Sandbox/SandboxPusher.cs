using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Desktop.Sandbox;

/// <summary>Pushes its body over the ground with the arrow keys or WASD (up is away from the camera).</summary>
public sealed class SandboxPusher : Component
{
    public float force = 14f;

    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null)
            return;
        var push = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (push.LengthSquared() > 0f)
            _body.AddForce(Vector3.Normalize(push) * force);
    }
}
