/*
 * Turns four corner-marker overlaps into a finished park. Trigger callbacks keep one flag per
 * corner, and Update reads those flags each frame to drive the arrow, the marking colour and the
 * manager's park-gear hint. While all four corners are inside and park is engaged, Update runs a
 * countdown and then opens the end popup through the ParkManager. Losing either condition restarts
 * the countdown, whereas a paused game leaves it where it stood.
 */
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>The bay detector: tracks the vehicle's four corner markers, colours the marking and runs the parked wait.</summary>
/// <remarks>
/// The bay's trigger volume is a collider on this object. The marking's colour goes to <see cref="UIParkArea"/>
/// when the bay has an image, and to the marking mesh's material (<see cref="ParkAreaMarking"/>) in the 3D lot.
/// </remarks>
public sealed class ParkTriggerController : Component
{
    public bool frontLeft;
    public bool frontRight;
    public bool backLeft;
    public bool backRight;
    /// <summary>
    /// Seconds of the wait still to run; Start overwrites any value set beforehand.
    /// </summary>
    public float timer;
    public string FrontLeftTriggerName = "FrontLeftTrigger";
    public string FrontRightTriggerName = "FrontRightTrigger";
    public string BackLeftTriggerName = "BackLeftTrigger";
    public string BackRightTriggerName = "BackRightTrigger";
    /// <summary>
    /// True once the current wait has counted at least one frame; tells Update that there is a wait
    /// to cancel.
    /// </summary>
    private bool counterActive = false;
    public GameObject? ParkAreaUpArrow;
    public Image? UIParkArea;
    public Color[] uiColorList = [];
    /// <summary>
    /// Latches on the first drift seen with all corners inside and park engaged; nothing here
    /// clears it, so the slide may end before the wait does.
    /// </summary>
    private bool driftActive = false;
    /// <summary>
    /// Set when the end popup opens and not cleared here, so this bay opens it at most once.
    /// </summary>
    private bool parking = false;

    /// <summary>The painted bay marking on the ground, coloured like <see cref="UIParkArea"/>.</summary>
    public MeshRenderer? ParkAreaMarking;

    public bool AllCornersInside => frontLeft && frontRight && backLeft && backRight;
    public bool AnyCornerInside => frontLeft || frontRight || backLeft || backRight;
    internal bool CounterActive => counterActive;
    internal bool DriftSeen => driftActive;
    internal bool Parking => parking;

    /// <summary>
    /// Read afresh at each reset; without an AppValueController the wait is one second.
    /// </summary>
    private static float WaitTime => AppValueController.Instance?.ParkWaitTime ?? 1f;

    protected override void Start() => timer = WaitTime;

    /// <summary>
    /// Markers are told apart by a case-sensitive substring of the collider's name, so a name with
    /// a prefix or suffix still counts. Other colliders change nothing.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        var n = other.name;
        if (n.Contains(FrontLeftTriggerName, StringComparison.Ordinal))
            frontLeft = true;
        if (n.Contains(FrontRightTriggerName, StringComparison.Ordinal))
            frontRight = true;
        if (n.Contains(BackLeftTriggerName, StringComparison.Ordinal))
            backLeft = true;
        if (n.Contains(BackRightTriggerName, StringComparison.Ordinal))
            backRight = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var n = other.name;
        if (n.Contains(FrontLeftTriggerName, StringComparison.Ordinal))
            frontLeft = false;
        if (n.Contains(FrontRightTriggerName, StringComparison.Ordinal))
            frontRight = false;
        if (n.Contains(BackLeftTriggerName, StringComparison.Ordinal))
            backLeft = false;
        if (n.Contains(BackRightTriggerName, StringComparison.Ordinal))
            backRight = false;
    }

    protected override void Update()
    {
        var manager = ParkManager.Instance;
        if (manager == null || manager.GamePauseActive)
            return;
        var level = manager.currentLevelData;

        bool all = AllCornersInside;
        if (all)
        {
            manager.TakePGearShow = true;
            ShowArrow(false);
            SetColour(2);
        }
        else
        {
            manager.TakePGearShow = false;
            bool none = !AnyCornerInside;
            ShowArrow(none);
            SetColour(none ? 0 : 1);
        }

        // The expiry test comes before the subtraction, so the popup opens on the frame after the
        // timer runs out: from 1 s at 0.25 s a frame, four frames reach 0 and the fifth opens it.
        if (all && manager.GearPActive)
        {
            if (level.AttachedActive)
            {
                Debug.Log("Attached trailer: " + VehicleBridge.TrailerName(manager.CurrentVehicle));
                // Without the trailer the timer is held, neither counted down nor reset.
                if (!VehicleBridge.HasTrailer(manager.CurrentVehicle))
                    return;
            }

            if (timer <= 0f && !parking)
            {
                parking = true;
                // Locks the gear lever so that it can't be moved out of park while the end popup
                // runs.
                if (manager.UIPParkGearControl != null && manager.UIPParkGearControl.GearScrollbar != null)
                    manager.UIPParkGearControl.GearScrollbar.interactable = false;
                Debug.Log("PARK EDİLDİ");
                // Clears popups already open before the end popup is created.
                if (PopupsOpen(manager))
                    manager.UIPopupDestroyPrefabTransform();
                UISet((int)ParkManager.UIPrefabNames.ParkEndCounter);
                return;
            }

            if (level.gameBehaviorType == AppValueController.GameBehaviorType.DriftMode)
            {
                if (VehicleBridge.IsDrifting(manager.CurrentVehicle))
                    driftActive = true;
                // On drift levels the countdown can't begin until a drift has been seen.
                if (!driftActive)
                    return;
            }

            timer -= Time.deltaTime;
            counterActive = true;
        }
        else
        {
            // Popups are closed only when a running wait is broken off; otherwise this branch,
            // which runs on ordinary driving frames too, would close unrelated ones.
            if (counterActive && PopupsOpen(manager))
                manager.UIPopupDestroyPrefabTransform();
            counterActive = false;
            timer = WaitTime;
        }
    }

    /// <summary>Opens the park scene's popup of that kind.</summary>
    public void UISet(int index) => ParkManager.Instance?.UIPopupCreatePrefabs(index);

    private static bool PopupsOpen(ParkManager manager)
        => manager.UIPopupPrefabCreateTransform is { } parent && parent.childCount > 0;

    private void ShowArrow(bool show)
    {
        // Acts only on a change, as Update calls this every unpaused frame.
        if (ParkAreaUpArrow != null && ParkAreaUpArrow.activeSelf != show)
            ParkAreaUpArrow.SetActive(show);
    }

    private void SetColour(int index)
    {
        // With a short or empty colour list the marking keeps its present colour.
        if (index >= uiColorList.Length)
            return;
        var colour = uiColorList[index];
        if (UIParkArea != null)
            UIParkArea.color = colour;
        if (ParkAreaMarking != null)
            ParkAreaMarking.material.color = colour;
    }
}
