/*
 * Holds the catalogue that is stored as one JSON text, nested as categories, chapters, levels and
 * bays. LevelCatalogue.At finds a level by array position, and CarryProgress pairs stored and
 * built-in levels the same way, so inserting or reordering entries would hand progress to the
 * wrong level. Design and progress share the Level record, and CarryProgress copies only the
 * progress.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Core;

/// <summary>The whole level catalogue: game-mode categories indexed by <see cref="AppValueController.GameModeList"/>.</summary>
[Serializable]
public sealed class ParkSystem
{
    public string parkSystemName = "";
    public GameModeCategory[] gameModeCategory = Array.Empty<GameModeCategory>();
}

[Serializable]
public sealed class GameModeCategory
{
    public string GameModeName = "";
    public AppValueController.GameModeList gameModeList;
    public Chapter[] chapters = Array.Empty<Chapter>();
}

[Serializable]
public sealed class Chapter
{
    public string ChapterName = "";
    public Level[] levels = Array.Empty<Level>();
}

/// <summary>One level: its fixed design and the player's progress on it, in the stored member order.</summary>
[Serializable]
public sealed class Level
{
    public string LevelName = "";
    /// <summary>
    /// Counts as progress: CarryProgress overwrites the built-in value with the stored one.
    /// </summary>
    public bool LevelActive;
    public AppValueController.GameBehaviorType gameBehaviorType;
    public Vector3 StartPosition;
    public Vector3 StartRotation;
    public Vector3 FinishPosition;
    public Vector3 FinishRotation;
    /// <summary>
    /// A null array or entry here makes LevelCatalogue.Covers reject the whole stored catalogue.
    /// </summary>
    public Parks[] parks = Array.Empty<Parks>();
    public float TimeTotal;
    /// <summary>
    /// Caps saveStarCount when a game is recorded: with 3 here, a stored 7 becomes 3.
    /// </summary>
    public int StarTotal = 3;
    public int rewardCoinCount;
    public int rewardFailedCoinCount;
    public int saveStarCount;
    public float saveBestScoreTime;
    public int saveBestParkCount;
    public string saveCarName = "";
    public string ObstaclesName = "";
    public BonusEkstra[] bonusEkstras = Array.Empty<BonusEkstra>();
    public Template? BonusVehicle;
    public Template? ParkTriggerControllerEkstra;
    public float CameraTPSDistance;
    public float CameraTPSHeight;
    public bool BONUSLEVEL;
    public string BonusSpriteBGName = "";
    public bool ImmortalActive;
    public bool AttachedActive;
    /// <summary>
    /// CarryProgress clears this from a stored false only when LevelIntroTextIndex is 0 in both
    /// catalogues.
    /// </summary>
    public bool GameIntro;
    public int LevelIntroTextIndex;
}

/// <summary>One bay of a multi-bay level.</summary>
[Serializable]
public sealed class Parks
{
    public string ParkName = "";
    public Vector3 FinishPosition;
    public Vector3 FinishRotation;
    public string ObstaclesName = "";
}

/// <summary>An extra object placed when a level starts.</summary>
[Serializable]
public sealed class BonusEkstra
{
    public string BonusEkstraName = "";
    public Vector3 EkstraStartPosition;
    public Vector3 EkstraStartRotation;
    public Template? EkstraObject;
}
