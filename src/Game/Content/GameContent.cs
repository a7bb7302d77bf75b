using System.Reflection;
using LotPilot.Engine;

namespace LotPilot.Game.Content;

/// <summary>The game's built-in data files, embedded in the assembly so the game finds them wherever it runs.</summary>
public static class GameContent
{
    public const string LevelsFile = "Levels.json";

    /// <summary>The text of an embedded data file of src/Game/Content.</summary>
    public static string ReadText(string fileName)
    {
        var asm = typeof(GameContent).Assembly;
        using var stream = asm.GetManifestResourceStream("LotPilot.Content." + fileName)
            ?? throw new FileNotFoundException($"The game data file '{fileName}' is not embedded in {asm.GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A fresh copy of the built-in level catalogue, its template names resolved in the current runtime.</summary>
    public static ParkSystem BuiltInCatalogue() => LevelCatalogue.FromDataText(ReadText(LevelsFile));
}
