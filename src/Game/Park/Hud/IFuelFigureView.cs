namespace LotPilot.Game.Park.Hud;

/// <summary>A popup that shows the fuel figure too and wants refreshing when the HUD re-reads the tank (the fuel popup).</summary>
public interface IFuelFigureView
{
    void UpdateUI();
}
