using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park;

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
            ShowArrow(none && !ArrowInTheWay(manager));
            SetColour(none ? 0 : 1);
        }

        if (all && manager.GearPActive)
        {
            if (level.AttachedActive)
            {
                LogTrailer(VehicleBridge.TrailerName(manager.CurrentVehicle));
                if (!VehicleBridge.HasTrailer(manager.CurrentVehicle))
                {
                    // Dropping the trailer undoes a completed bay as leaving it would; the wait itself only stands still.
                    if (parking)
                        LeaveCompletion(manager);
                    return;
                }
            }

            if (parking)
            {
                KeepFinishCountdownOpen(manager);
                return;
            }

            if (timer <= 0f)
            {
                parking = true;
                if (manager.UIPParkGearControl != null && manager.UIPParkGearControl.GearScrollbar != null)
                    manager.UIPParkGearControl.GearScrollbar.interactable = false;
                Debug.Log("Bay completed: parked and held, the finish countdown runs");
                if (PopupsOpen(manager))
                    manager.UIPopupDestroyPrefabTransform();
                UISet((int)ParkManager.UIPrefabNames.ParkEndCounter);
                return;
            }

            if (level.gameBehaviorType == AppValueController.GameBehaviorType.DriftMode)
            {
                if (VehicleBridge.IsDrifting(manager.CurrentVehicle))
                    driftActive = true;
                if (!driftActive)
                    return;
            }

            timer -= Time.deltaTime;
            counterActive = true;
        }
        else
        {
            if (parking)
                LeaveCompletion(manager);
            else if (counterActive)
                CloseFinishCountdown(manager);
            counterActive = false;
            timer = WaitTime;
        }
    }

    /// <summary>
    /// Forgets a completed bay: the next complete stay in park runs the wait and opens the finish countdown
    /// again. Used when the game resumes after it ended during the finish countdown.
    /// </summary>
    public void ResetCompletion()
    {
        parking = false;
        counterActive = false;
        timer = WaitTime;
    }

    /// <summary>
    /// The vehicle left a completed bay (pushed, or rolling before park took hold): the finish countdown
    /// closes and the lever is free again, so the bay can be completed once more.
    /// </summary>
    private void LeaveCompletion(ParkManager manager)
    {
        CloseFinishCountdown(manager);
        ResetCompletion();
        if (manager.UIPParkGearControl != null && manager.UIPParkGearControl.GearScrollbar != null)
            manager.UIPParkGearControl.GearScrollbar.interactable = true;
    }

    /// <summary>
    /// A popup opened over the finish countdown closes it (the popup layer holds one thing at a time); once
    /// that popup has gone, the countdown opens again, so a completed bay always ends in a win.
    /// </summary>
    private void KeepFinishCountdownOpen(ParkManager manager)
    {
        if (!PopupsOpen(manager))
            UISet((int)ParkManager.UIPrefabNames.ParkEndCounter);
    }

    private static void CloseFinishCountdown(ParkManager manager)
    {
        var parent = manager.UIPopupPrefabCreateTransform;
        if (parent is null)
            return;
        for (int i = 0; i < parent.childCount; i++)
        {
            var popup = parent.GetChild(i).gameObject;
            if (!popup.IsDestroyed && popup.GetComponent<UIParkFinishClick>() is not null)
                EngineObject.Destroy(popup);
        }
    }

    /// <summary>Writes the trailer the parked vehicle pulls to the log when it changes, not at every frame.</summary>
    private void LogTrailer(string trailer)
    {
        if (ReferenceEquals(trailer, _loggedTrailer) || trailer == _loggedTrailer)
            return;
        _loggedTrailer = trailer;
        Debug.Log("Attached trailer: " + (trailer.Length > 0 ? trailer : "none"));
    }

    private string? _loggedTrailer;

    /// <summary>Opens the park scene's popup of that kind.</summary>
    public void UISet(int index) => ParkManager.Instance?.UIPopupCreatePrefabs(index);

    /// <summary>True while a popup stands in the popup layer (one closed this frame no longer counts).</summary>
    private static bool PopupsOpen(ParkManager manager)
    {
        var parent = manager.UIPopupPrefabCreateTransform;
        if (parent is null)
            return false;
        for (int i = 0; i < parent.childCount; i++)
        {
            if (!parent.GetChild(i).gameObject.IsDestroyed)
                return true;
        }

        return false;
    }

    /// <summary>How near the arrow may come to the line from the driving camera to the car, metres beyond its own reach.</summary>
    private const float ArrowSightMargin = 0.6f;

    /// <summary>Where the chase camera looks, above the car's origin: the line from the camera to there is what the player must see.</summary>
    private const float SightHeight = 1f;

    /// <summary>
    /// True while the arrow stands on the line from the driving camera to the car. A car stopped a few metres
    /// past the bay leaves the chase camera hanging over the bay at the arrow's height: the arrow then hides
    /// the car, and with the camera inside it, fills the view with flat green. The marking still shows where
    /// the bay is, and the car is so near it that the arrow has nothing left to point out.
    /// </summary>
    private bool ArrowInTheWay(ParkManager manager)
    {
        if (ParkAreaUpArrow is null || manager.CurrentVehicle is not { IsDestroyed: false } car || Camera.main is not { } camera)
            return false;
        var middle = ParkAreaUpArrow.transform.TransformPoint(new Vector3(0f, ParkScene.ArrowMiddle, 0f));
        var eye = camera.transform.position;
        var seen = car.transform.position + new Vector3(0f, SightHeight, 0f);
        return DistanceToSegment(middle, eye, seen) < ParkScene.ArrowReach + ArrowSightMargin;
    }

    private static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 1e-6f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(point, a + t * ab);
    }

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
