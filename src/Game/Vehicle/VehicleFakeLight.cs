/*
 * Switches and shapes a vehicle's ground-projected headlight beams from two flags on its
 * controller. Start hides the projector holder and collects the controller and projectors; each
 * Update then compares the flags with the remembered state and touches the projectors only when
 * that state changes. High beam wins when both flags are set.
 */
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Vehicle;

/// <summary>
/// Shows the headlight beams as light projected on the ground, following the controller's low- and
/// high-beam flags: a shorter, narrower throw for low beam and a longer, wider one for high beam.
/// </summary>
public sealed class VehicleFakeLight : Component
{
    private VehicleController? carController;

    public Projector[] projectorsFrontLight = [];
    public GameObject? CarFrontLightProjectors;
    public Material? CarFrontLightLowProjectorMat;
    public Material? CarFrontLightHightProjectorMat;

    /// <summary>
    /// At most one of these three is true. All start false, so the first Update with a controller
    /// applies a state even when the lights are off.
    /// </summary>
    private bool lightOff;
    private bool lightLowOn;
    private bool lightHighOn;
    private readonly float lowFarClipPlane = 15f;
    private readonly float HighFarClipPlane = 20f;
    private readonly float lowFieldOfView = 90f;
    private readonly float HighFieldOfView = 100f;

    /// <summary>The current state, for the HUD and tests: "off", "low", "high", or "" before the first frame.</summary>
    public string State => lightHighOn ? "high" : lightLowOn ? "low" : lightOff ? "off" : "";

    protected override void Start()
    {
        CarFrontLightProjectors?.SetActive(false);
        carController = GetComponentInParent<VehicleController>();
        // Inactive objects must be included, because the holder was switched off just above and
        // its projectors would otherwise be missed.
        projectorsFrontLight = CarFrontLightProjectors is null ? [] : CarFrontLightProjectors.GetComponentsInChildren<Projector>(includeInactive: true);
    }

    protected override void Update()
    {
        // Without a controller in the parents the beams stay hidden and State stays "".
        if (carController is null)
            return;
        bool low = carController.lowBeamHeadLightsOn;
        bool high = carController.highBeamHeadLightsOn;
        if (low && !high)
        {
            if (!lightLowOn)
            {
                SetState(off: false, lowOn: true, highOn: false);
                CarFrontLightProjectors?.SetActive(true);
                SetProjectors(CarFrontLightLowProjectorMat, lowFarClipPlane, lowFieldOfView);
            }

            return;
        }

        if (!low && !high)
        {
            if (!lightOff)
            {
                SetState(off: true, lowOn: false, highOn: false);
                CarFrontLightProjectors?.SetActive(false);
            }

            return;
        }

        // High is on here, with low either way: going from low to both flags switches to the
        // longer beam, and dropping high returns to low.
        if (high && !lightHighOn)
        {
            SetState(off: false, lowOn: false, highOn: true);
            CarFrontLightProjectors?.SetActive(true);
            SetProjectors(CarFrontLightHightProjectorMat, HighFarClipPlane, HighFieldOfView);
        }
    }

    private void SetState(bool off, bool lowOn, bool highOn)
    {
        lightOff = off;
        lightLowOn = lowOn;
        lightHighOn = highOn;
    }

    /// <summary>
    /// Runs on a change of beam only, so a material swapped while a beam is lit appears at the next
    /// change.
    /// </summary>
    private void SetProjectors(Material? material, float farClipPlane, float fieldOfView)
    {
        foreach (var projector in projectorsFrontLight)
        {
            projector.material = material;
            projector.farClipPlane = farClipPlane;
            projector.fieldOfView = fieldOfView;
        }
    }
}
