using LotPilot.Engine;

namespace LotPilot.Game.Vehicle;

/// <summary>The two number-plate texts of a vehicle, front and back; the tuning system writes the player's plate text into both.</summary>
public sealed class VehicleUIPlateForCar : Component
{
    public TextMesh? UserNamePlateFrontText;
    public TextMesh? UserNamePlateBackText;

    /// <summary>Writes the same text on both plates.</summary>
    public void SetPlateText(string text)
    {
        if (UserNamePlateFrontText is not null)
            UserNamePlateFrontText.text = text;
        if (UserNamePlateBackText is not null)
            UserNamePlateBackText.text = text;
    }
}
