namespace LotPilot.Game.Core;

/// <summary>The build indices of the game's scenes.</summary>
public static class GameScenes
{
    public const int Start = 0;
    public const int Menu = 1;
    public const int Garage = 2;
    public const int Park = 3;
}
