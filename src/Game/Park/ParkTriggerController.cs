using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>The bay detector: tracks the vehicle's four corner markers, colours the marking and runs the parked wait.</summary>
public sealed class ParkTriggerController : Component
{
    public bool frontLeft;
    public bool frontRight;
    public bool backLeft;
    public bool backRight;
    public float timer;
    public string FrontLeftTriggerName = "FrontLeftTrigger";
    public string FrontRightTriggerName = "FrontRightTrigger";
    public string BackLeftTriggerName = "BackLeftTrigger";
    public string BackRightTriggerName = "BackRightTrigger";
    private bool counterActive = false;
    public GameObject? ParkAreaUpArrow;
    public Image? UIParkArea;
    public Color[] uiColorList = [];
    private bool driftActive = false;
    private bool parking = false;

    public bool AllCornersInside => frontLeft && frontRight && backLeft && backRight;
    internal bool CounterActive => counterActive;
    internal bool DriftSeen => driftActive;
    internal bool Parking => parking;
}
