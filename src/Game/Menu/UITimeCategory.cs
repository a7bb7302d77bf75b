/*
 * Lists the time-mode levels: the inherited chapter list is built with UITimePrefab tiles, and
 * ShowLevel writes a level's time limit onto its tile.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>The time-mode levels, one season at a time, each with its time limit.</summary>
public sealed class UITimeCategory : UIChapterList
{
    public static readonly Template Template = new("TimeCategory", () => Build<UITimeCategory>("TimeCategory", (int)AppValueController.GameModeList.TimeMode, UITimePrefab.Template));

    protected override string Title(LanguageManager texts) => texts.TimeModeText;

    protected override void ShowLevel(GameObject tile, Level level)
    {
        // A tile without a UITimePrefab or its TimeText is left unchanged.
        if (tile.GetComponent<UITimePrefab>()?.TimeText is { } time)
            time.text = FloatToTime(level.TimeTotal, "#00:00");
    }

    public string FloatToTime(float toConvert, string format) => TimeFormat.FloatToTime(toConvert, format);
}
