using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>Spins its object about its own z axis: a busy indicator for icons.</summary>
public sealed class UIAutoRotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float spinSpeed = 30f;

    /// <summary>1 turns one way, −1 the other.</summary>
    public float direction = 1f;

    protected override void Update() => transform.Rotate(0f, 0f, direction * spinSpeed * Time.deltaTime);
}
