using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>The career levels, one season at a time, with the stars earned on each.</summary>
public sealed class UICareerCategory : UIChapterList
{
    public static readonly Template Template = new("CareerCategory", () => Build<UICareerCategory>("CareerCategory", (int)AppValueController.GameModeList.CareerMode, LotPilot.Game.Menu.UICareerPrefab.Template));

    protected override string Title(LanguageManager texts) => texts.CareerText;

    protected override void ShowLevel(GameObject tile, Level level)
        => tile.GetComponent<UICareerPrefab>()?.ShowStars(level.saveStarCount, level.StarTotal);
}
