using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>
/// The game-centre login of the phone builds. The desktop has no such service, so an authentication
/// request fails at once and is logged; the game goes on without it.
/// </summary>
public sealed class IosGameCenter : Component
{
    public static IosGameCenter? Instance;

    public bool loginSuccessful;

    /// <summary>Answers a request for the local user; tests and other platforms may replace it.</summary>
    public Func<bool> Authenticate = () => false;

    protected override void Awake() => PersistentSingleton.Claim(this, ref Instance);

    public void AuthenticateToGameCenter()
    {
        if (Authenticate())
        {
            loginSuccessful = true;
            Debug.Log("Authentication successful");
        }
        else
        {
            Debug.Log("Authentication failed");
        }
    }
}
