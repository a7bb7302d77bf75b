using LotPilot.Engine;

namespace LotPilot.Game.Startup;

/// <summary>The start scene's forwarder: on its first frame it opens the menu, or the level a designer asked for.</summary>
public sealed class StartScene : Component
{
    protected override void Start()
    {
        CoinWallet.LoadStoredBalance();
        if (GarageLaunch.TryOpenPending())
            return;
        var launch = LaunchRequest.TakePending();
        if (launch is not null && launch.Apply())
        {
            UILoadingManager.Instance?.StartLoadingAnim();
            SceneManager.LoadScene(AppValueController.Instance?.ParkSceneIndex ?? GameScenes.Park);
            return;
        }

        SceneManager.LoadScene(GameScenes.Menu);
    }
}
