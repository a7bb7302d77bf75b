using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Vehicle;

/// <summary>
/// Applies a vehicle's stored record when the vehicle is placed: creates the record from the vehicle's
/// own set-up the first time, writes the performance values and upgrades into the vehicle controller,
/// and shows the paint, rims, roof, spoiler, parking sensors and number plate the record has. The
/// garage shops also use it to preview a colour or part without saving anything.
/// </summary>
public sealed class VehicleTuningSystem : Component
{
    /// <summary>One object per wheel; child k of each is rim variant k.</summary>
    public GameObject[] Wheels = [];

    public Transform? RoofParent;
    public Transform? SpoilerParent;
    public GameObject? CarFlare;

    /// <summary>Six children: 0 and 1 the front sensors, 2 and 3 the side sensors, 4 and 5 the rear sensors.</summary>
    public Transform? SensorParent;

    public GameObject? PlateParent;
    public string VehicleSaveName = "";
    public Color DefaultMyColor = Color.White;
    public Material[] VehicleBodyMaterials = [];
    public float MaxFuel = 40f;
    public float CurrentFuel;
    public int VEHICLEPRICE;
    public bool isBuyVehicle;
    public int DefaultRimIndex;

    private VehicleController? carController;

    public VehicleData vehicleData = new();

    /// <summary>The vehicle controller found when the component was created; null on a vehicle without one.</summary>
    public VehicleController? Controller => carController;

    private static string UserNameKey => AppValueController.Instance?.UserNameText ?? "UserName";

    /// <summary>The player's name as a plate shows it, whatever an older save holds.</summary>
    private static string StoredUserName() => PlayerName.Clean(PlayerPrefs.GetString(UserNameKey));

    protected override void Awake()
    {
        vehicleData = new VehicleData();
        carController = GetComponent<VehicleController>();
        if (PlayerPrefs.GetString(VehicleSaveName).Length == 0)
            VehicleDataSetupSaved();
        else
            VehicleDataRefresh();
        ShowTuningSystem();
    }

    /// <summary>Creates the vehicle's record from its own set-up, stores it and applies it.</summary>
    public void VehicleDataSetupSaved()
    {
        vehicleData = new VehicleData
        {
            isBuy = isBuyVehicle,
            VehicleName = VehicleSaveName,
            MaxFuel = MaxFuel,
            CurrentFuel = MaxFuel,
            DefaultRimIndex = DefaultRimIndex,
        };
        if (carController is not null)
        {
            vehicleData.maxSpeed = carController.maxspeed;
            vehicleData.engineTorque = carController.finalRatio;
            vehicleData.clutchInertia = carController.clutchInertia;
            vehicleData.brakeTorque = carController.brakeTorque;
            vehicleData.steeringHelper = carController.steeringHelper;
            vehicleData.steerHelperLinearVelStrength = carController.steerHelperLinearVelStrength;
            vehicleData.steerHelperAngularVelStrength = carController.steerHelperAngularVelStrength;
        }

        var userName = StoredUserName();
        if (userName.Length > 0)
            vehicleData.CurrentPlateName = userName;
        VehicleSaveStore.Write(VehicleSaveName, vehicleData);
        VehicleDataRefresh();
    }

    /// <summary>Re-reads the stored record and applies its performance values and plate.</summary>
    public void VehicleDataRefresh()
    {
        var stored = VehicleSaveStore.Read(VehicleSaveName);
        if (stored is null)
        {
            // The stored text could not be read (the store kept a backup of it): start the vehicle
            // afresh rather than leave it with a blank record that would read as zero power.
            VehicleDataSetupSaved();
            return;
        }

        vehicleData = stored;
        SetVehicleData();
    }

    /// <summary>Writes the performance values and upgrades into the controller and shows the plate.</summary>
    public void SetVehicleData()
    {
        if (carController is not null)
        {
            carController.finalRatio = vehicleData.engineTorque + vehicleData.AddMaxDriveForce;
            carController.clutchInertia = vehicleData.clutchInertia;
            carController.brakeTorque = vehicleData.brakeTorque + vehicleData.AddMaxBrakeForce;
            carController.steeringHelper = vehicleData.steeringHelper;
            carController.steerHelperLinearVelStrength = vehicleData.steerHelperLinearVelStrength + vehicleData.AddSteeringAssistRatio;
            carController.steerHelperAngularVelStrength = vehicleData.steerHelperAngularVelStrength + vehicleData.AddSteeringAssistRatio;
        }

        var userName = StoredUserName();
        if (userName.Length > 0)
            vehicleData.CurrentPlateName = userName;
        if (PlateParent is not null)
        {
            PlateParent.SetActive(vehicleData.PlateActive);
            PlateParent.GetComponent<VehicleUIPlateForCar>()?.SetPlateText(vehicleData.CurrentPlateName);
        }
    }

    /// <summary>Shows rims, roof, spoiler, paint and sensors as the record says.</summary>
    public void ShowTuningSystem()
    {
        int rim = vehicleData.BuyedRimList is { Count: > 0 } ? vehicleData.CurrentRimIndex : vehicleData.DefaultRimIndex;
        ShowOnEveryWheel(rim);

        if (RoofParent is not null)
            ShowOnly(RoofParent, vehicleData.CurrentRoofIndex);
        if (SpoilerParent is not null)
            ShowOnly(SpoilerParent, vehicleData.CurrentSpoilerIndex);

        var palette = vehicleData.SelectColorList;
        int colorIndex = vehicleData.CurrentColorIndex;
        Paint(colorIndex >= 0 && colorIndex < palette.Count ? palette[colorIndex] : DefaultMyColor);

        if (SensorParent is not null)
        {
            SetChildActive(SensorParent, 0, vehicleData.CurrentSensorFront);
            SetChildActive(SensorParent, 1, vehicleData.CurrentSensorFront);
            SetChildActive(SensorParent, 2, vehicleData.CurrentSensorSide);
            SetChildActive(SensorParent, 3, vehicleData.CurrentSensorSide);
            SetChildActive(SensorParent, 4, vehicleData.CurrentSensorBack);
            SetChildActive(SensorParent, 5, vehicleData.CurrentSensorBack);
        }
    }

    /// <summary>Previews palette colour <paramref name="index"/> on the body, without saving.</summary>
    public void FakeShowColors(int index)
    {
        var palette = vehicleData.SelectColorList;
        if (index >= 0 && index < palette.Count)
            Paint(palette[index]);
    }

    /// <summary>Previews rim variant <paramref name="index"/> on every wheel, without saving.</summary>
    public void FakeShowWheels(int index) => ShowOnEveryWheel(index);

    public void FakeShowRoofs(int index)
    {
        if (RoofParent is not null)
            ShowOnly(RoofParent, index);
    }

    public void FakeShowSpoilers(int index)
    {
        if (SpoilerParent is not null)
            ShowOnly(SpoilerParent, index);
    }

    private void Paint(Color color)
    {
        foreach (var material in VehicleBodyMaterials)
        {
            if (material is not null)
                material.color = color;
        }
    }

    private void ShowOnEveryWheel(int index)
    {
        foreach (var wheel in Wheels)
        {
            if (wheel is not null)
                ShowOnly(wheel.transform, index);
        }
    }

    /// <summary>Deactivates every child, then activates child <paramref name="index"/> (none for -1 or an index past the variants).</summary>
    private static void ShowOnly(Transform parent, int index)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i).gameObject;
            child.SetActive(i == index);
        }
    }

    private static void SetChildActive(Transform parent, int index, bool active)
    {
        if (index < parent.childCount)
            parent.GetChild(index).gameObject.SetActive(active);
    }
}
