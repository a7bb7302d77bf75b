using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Screens;

/// <summary>The popup that ends a rewarded test drive and sends the player back to the menu.</summary>
public sealed class UIPopupTestDriveFinish : Component
{
    public static readonly Template Template = new("PopupTestDriveFinish", Build);

    public Text? TestDriveFinishText;
    public Text? TestDriveFinishDesText;

    internal Text? ButtonText;

    protected override void Start()
    {
        // The drive is over: the car stands while the popup waits. Time runs on, so the start scene's
        // loading animation, in scaled time, does not wait for a time scale that nobody restores.
        ParkManager.Instance?.Pause.Hold(this, stopTime: false);
        var texts = LanguageManager.Instance;
        if (texts == null)
            return;
        if (TestDriveFinishText != null)
            TestDriveFinishText.text = texts.TestDriveFinishText;
        if (TestDriveFinishDesText != null)
            TestDriveFinishDesText.text = texts.TestDriveFinishDesText;
        if (ButtonText != null)
            ButtonText.text = texts.MenuText;
    }

    /// <summary>The test drive is over: back through the start scene to the menu, storing nothing.</summary>
    public void ChangeScene()
    {
        // The flag is cleared before the scene load, so the menu does not come up with the test
        // drive still marked as running.
        if (AppValueController.Instance != null)
            AppValueController.Instance.RewardSelectedVehicleTestDrive = false;
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(GameScenes.Start);
    }

    protected override void OnDestroy() => UIParkPause.ReleaseFrom(this);

    /// <summary>
    /// The component must exist before the button, whose handler is its ChangeScene method.
    /// ButtonText is taken from the button's own label so that Start can caption it.
    /// </summary>
    private static GameObject Build()
    {
        var root = ParkStyle.Root("PopupTestDriveFinish");
        var popup = root.gameObject.AddComponent<UIPopupTestDriveFinish>();
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1000f, 560f), strip: ParkStyle.Warning);
        popup.TestDriveFinishText = ParkStyle.Body(card, "TestDriveFinishText", "", 46f, Anchor.StretchTop, new Vector2(0f, 50f), new Vector2(-100f, 150f));
        popup.TestDriveFinishText.bold = true;
        popup.TestDriveFinishDesText = ParkStyle.Body(card, "TestDriveFinishDesText", "", 34f, Anchor.StretchTop, new Vector2(0f, 215f), new Vector2(-120f, 120f), ParkStyle.Muted);
        var button = ParkStyle.Action(card, "ChangeSceneButton", "", popup.ChangeScene, Anchor.Bottom, new Vector2(0f, -44f), new Vector2(480f, 116f), ParkStyle.Go, 42f);
        popup.ButtonText = ParkStyle.LabelOf(button);
        return root.gameObject;
    }
}
