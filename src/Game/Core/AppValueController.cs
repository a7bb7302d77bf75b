using LotPilot.Engine;

namespace LotPilot.Game.Core;

/// <summary>
/// The game's single configuration holder: every preference-store key name, the prices, upgrade steps
/// and timing constants, the scene indices, the in-memory coin balance and the few flags shared between
/// scenes. One instance serves the whole run; copies brought in by a later scene remove themselves.
/// </summary>
/// <remarks>
/// The values below are the constructor defaults; a scene may set others on its instance (the start
/// scene puts <see cref="ParkSceneIndex"/> on the park's real index). Coins are spent and added only
/// through <see cref="CoinWallet"/>.
/// </remarks>
public sealed class AppValueController : Component
{
    /// <summary>The game mode; the value is the category index in the level catalogue and is stored as such.</summary>
    public enum GameModeList
    {
        CareerMode = 0,
        TimeMode = 1,
        FreeMode = 2,
    }

    /// <summary>A level's driving behaviour; the value is the vehicle package's behaviour preset index.</summary>
    public enum GameBehaviorType
    {
        SimulatorMode = 0,
        RacingMode = 1,
        DriftMode = 2,
        SemiArcadeMode = 3,
        FunMode = 4,
    }

    /// <summary>The owned-vehicle list: "1" owned, "0" not owned, by vehicle catalogue index.</summary>
    [Serializable]
    public sealed class VehiclesBuyList
    {
        public string[] List = [];
    }

    public static AppValueController? Instance;

    // Preference-store key names: each field's value is the key.
    public string FirstRunApp = "FIRSTRUNAPP";
    public string COINSName = "COINS";
    public string UserNameText = "UserName";
    public string SelectedVehicleIndex = "SelectedVehicleIndex";
    public string ScreenWidthText = "ScreenWidth";
    public string ScreenHeightText = "ScreenHeight";
    public string QualityIndexText = "QualityIndex";
    public string FPSIndexText = "FPSIndex";
    public string DriveControlIndexText = "DriveControlIndex";
    public string EffectIndexText = "EffectIndex";
    public string MusicIndexText = "MusicIndex";
    public string LevelDataText = "LevelData";

    /// <summary>Where a stored level catalogue that could not be used is kept, untouched, before a sound one replaces it.</summary>
    public string LevelDataBackupText = "LevelDataBackup";

    public string GameModeCategoryIndexText = "GameModeCategoryIndex";
    public string ChapterIndexText = "ChapterIndex";
    public string LevelIndexText = "LevelIndex";
    public string ChapterTimeIndexText = "ChapterTimeIndex";
    public string LevelTimeIndexText = "LevelTimeIndex";
    public string UIGarageIndex = "UIGarageIndex";
    public string selectedVehicleDataText = "CurrentVehicleData";
    public string CarHaveText = "CarHave";
    public string ChapterSaveIndexText = "ChapterSaveIndex";
    public string LevelSaveIndexText = "LevelSaveIndex";
    public string ChapterTimeSaveIndexText = "ChapterTimeSaveIndex";
    public string LevelTimeSaveIndexText = "LevelTimeSaveIndex";
    public string TermsOfServiceAndPrivacyPolicyText = "TermsOfServiceAndPrivacyPolicy";
    public string AdsIntervalText = "AdsInterval";

    /// <summary>Int 1: a brake held at a standstill reverses, the arcade habit some keyboard players keep; 0 or missing: off.</summary>
    public string BrakeReversesText = "BrakeReverses";

    /// <summary>The level-catalogue version marker: the key and the stored value are both this text.</summary>
    public string UPDATELEVELDATANAME = "1";

    public string SaveVehiclesBuyList = "SaveVehiclesBuyList";

    // Prices and tuning values.

    /// <summary>The in-memory balance; its default is the starting balance the first run stores.</summary>
    public int COINS = 20000;

    public float AddEnginePower = 0.1f;
    public float AddBrakePower = 500f;
    public float AddControlPower = 0.1f;
    public float AddFuelPower = 10f;
    public float MAXSpeedPercentForGarage = 800f;
    public float MAXBreakPercentForGarage = 25000f;
    public float MAXAccelerationPercentFORGarage = 2f;
    public float MAXFuelPercentForGarage = 150f;
    public int PriceEnginePower = 5000;
    public int PriceBrakePower = 5000;
    public int PriceControlPower = 5000;
    public int PriceFuelPower = 5000;
    public int PriceColor = 10000;
    public int PriceRim = 7500;
    public int PriceSpoiler = 5000;
    public int PriceRoof = 2500;
    public int PriceSensor = 5000;
    public int PriceFuelForOneLiter = 1000;
    public int GarageSceneIndex = 2;

    /// <summary>Defaults to 1; the start scene sets the park's real build index.</summary>
    public int ParkSceneIndex = 1;

    public float PriceEntranceFee = 20f;
    public float ParkWaitTime = 1.0f;
    public int AdsInterval = 2;
    public float RewardSelectedVehicleIndexTime = 90f;
    public int LuckWheelPrice = 3000;
    public int RamMinValue = 4000;

    // Web links. The addresses are placeholders on a reserved domain until the studio publishes its pages.
    public string TermsOfServiceWebLink = "https://lotpilot.example/terms-of-service";
    public string PrivacyPolicyWebLink = "https://lotpilot.example/privacy-policy";

    // Shared run state, never stored: none of it survives a restart.
    public bool SelectFirstCar;
    public bool RewardSelectedVehicleTestDrive;
    public int RewardSelectedVehicleIndex;
    public bool RamMaxCheck;
    public VehiclesBuyList? vehiclesBuyList;

    protected override void Awake() => PersistentSingleton.Claim(this, ref Instance);
}
