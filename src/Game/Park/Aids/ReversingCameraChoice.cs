using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Aids;

/// <summary>
/// The settings row of the reversing camera: automatic, always or never. A choice is stored at once and
/// a park in play takes it at once; the captions follow the language, which the same screen can change.
/// </summary>
public sealed class ReversingCameraChoice : Component
{
    public Text? CaptionText;
    public Button[] ModeButtons = [];

    private bool? _shownTurkish;

    /// <summary>Builds the row on a settings card at <paramref name="y"/>: a caption on the left, three choices beside it.</summary>
    public static ReversingCameraChoice Build(UiParent card, float y, Vector2 captionAt, Vector2 choicesAt, Vector2 choicesSize)
    {
        var row = Ui.Container(card, "ReversingCameraRow", Anchor.Stretch);
        var choice = row.gameObject.AddComponent<ReversingCameraChoice>();
        choice.CaptionText = ParkStyle.Title(row, "ReversingCameraText", "", 38f, Anchor.TopLeft, new Vector2(captionAt.X, y), new Vector2(340f, 88f), ParkStyle.Muted)
            .With(t =>
            {
                t.alignment = TextAnchor.MiddleLeft;
                t.bestFit = true;
                t.minFontSize = 22f;
            });
        choice.ModeButtons = MenuStyle.Choices(row, "ReversingCamera", 3, Anchor.TopLeft, new Vector2(choicesAt.X, y), choicesSize, choice.SetMode);
        return choice;
    }

    /// <summary>Stores a mode (0 automatic, 1 always, 2 never) and hands it to the park's camera.</summary>
    public void SetMode(int mode)
    {
        DrivingAids.ReversingCamera.Write(mode);
        ReversingCamera.Instance?.ReadSetting();
        MenuStyle.ShowChoice(ModeButtons, mode);
    }

    protected override void Start() => MenuStyle.ShowChoice(ModeButtons, (int)DrivingAids.StoredMode());

    protected override void Update()
    {
        bool turkish = LanguageManager.Instance?.IsTurkish == true;
        if (_shownTurkish == turkish)
            return;
        _shownTurkish = turkish;
        if (CaptionText != null)
            CaptionText.text = DrivingAids.ReversingCameraText;
        for (int i = 0; i < ModeButtons.Length; i++)
        {
            if (ParkStyle.LabelOf(ModeButtons[i]) is { } label)
                label.text = DrivingAids.ModeText((ReversingCameraMode)i);
        }
    }
}
