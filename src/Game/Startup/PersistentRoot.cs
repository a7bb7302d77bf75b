using LotPilot.Engine;

namespace LotPilot.Game.Startup;

/// <summary>The root of the objects that live for the whole run; everything placed below it survives scene loads.</summary>
public sealed class PersistentRoot : Component
{
    public static PersistentRoot? Instance;

    protected override void Awake() => PersistentSingleton.Claim(this, ref Instance);
}
