namespace LotPilot.Game.Park.Hud;

/// <summary>
/// The four corner readings of a vehicle's parking sensors, as the HUD shows them: the distance to the
/// nearest obstacle of each corner group, 1 when nothing is near. The vehicle's sensor system offers them.
/// </summary>
public interface IParkingSensorReadings
{
    float FrontRight { get; }
    float FrontLeft { get; }
    float BackRight { get; }
    float BackLeft { get; }
}
