using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>The gear lever of the park HUD: drive, park, reverse, and the park-gear prompt.</summary>
public sealed class ParkGearControl : Component
{
    private Scrollbar? gearSlider = null;
    public int gearDirection;
    public GameObject? gearD;
    public GameObject? gearP;
    public GameObject? gearR;
    public GameObject? PShowUI;
    private bool PShowUIActive = false;
    public Scrollbar? GearScrollbar;

    internal Scrollbar? Slider => gearSlider;
    internal bool PromptSoundPlayed => PShowUIActive;
}
