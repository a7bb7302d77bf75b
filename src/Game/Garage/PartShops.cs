/*
 * Four garage shops sell paint, rims, roof parts and spoilers on top of the shared base class
 * UIModificationPartShop. Each one tells the base which fields of vehicleDataTemp hold its number
 * of choices, its bought list and its fitted index, and adds a price from Config, a preview, a
 * swatch and a camera view. Parts are known by their index throughout, so one number picks the
 * cell, the picture, the preview and the stored choice. The rim shop goes further: on its first
 * opening for a vehicle it changes and saves the data itself.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>The paint shop: the colours of the vehicle's stored palette.</summary>
public sealed class UIModificationColor : UIModificationPartShop
{
    public static readonly Template Template = new("ModificationColor", () => BuildShop<UIModificationColor>("ModificationColor").gameObject);

    protected override int Count => vehicleDataTemp.SelectColorList.Count;
    /// <summary>
    /// A missing list is created and assigned into the vehicle data, not just returned, so an index
    /// added through this property ends up in what is saved.
    /// </summary>
    protected override List<int> Bought => vehicleDataTemp.BuyedColorList ??= new List<int>();
    protected override int Current { get => vehicleDataTemp.CurrentColorIndex; set => vehicleDataTemp.CurrentColorIndex = value; }
    protected override int Price => Config.PriceColor;
    /// <summary>
    /// Palette positions start at 0, so -1 matches no colour: paint has no default entry.
    /// </summary>
    protected override int DefaultIndex => -1;

    /// <summary>
    /// Hands the index to the tuning system only; the fitted colour changes through the setter of
    /// Current.
    /// </summary>
    protected override void Preview(VehicleTuningSystem tuning, int index) => tuning.FakeShowColors(index);

    protected override void FillSwatch(Image swatch, int index)
    {
        // There is no range check here, so the index must be below Count, which reads the same
        // list.
        var c = vehicleDataTemp.SelectColorList[index];
        // Stored palettes hold alpha as 255; a swatch is always opaque.
        swatch.color = new Color(c.r, c.g, c.b, 1f);
        swatch.cornerRadius = 40f;
    }

    protected override string Title(LanguageManager texts) => texts.ColorText;

    protected override void Focus(UICameraController camera) => camera.Focus(new Vector3(0f, -0.4f, 0f), null, 18f, 9f);

    public void ColorPaletCreate() => BuildCells();
    public void SetColor(int index) => Fit(index);
    /// <summary>
    /// Neither coins nor the bought list are touched here; the call only passes the index on to
    /// UIPopupCreate.
    /// </summary>
    public void BuyColor(int index) => UIPopupCreate(index);
}

/// <summary>The rim shop: the rim designs every wheel carries.</summary>
public sealed class UIModificationRim : UIModificationPartShop
{
    public static readonly Template Template = new("ModificationRim", () => BuildShop<UIModificationRim>("ModificationRim").gameObject);

    /// <summary>
    /// The number of cells comes from the vehicle's data, not from the picture array, so the two
    /// may differ; Picture copes with an index that has no picture.
    /// </summary>
    protected override int Count => vehicleDataTemp.MaxRimCount;
    protected override List<int> Bought => vehicleDataTemp.BuyedRimList ??= new List<int>();
    protected override int Current { get => vehicleDataTemp.CurrentRimIndex; set => vehicleDataTemp.CurrentRimIndex = value; }
    protected override int Price => Config.PriceRim;
    protected override int DefaultIndex => vehicleDataTemp.DefaultRimIndex;
    protected override bool ShowActionWhenNoneFitted => false;

    /// <summary>
    /// The rim a vehicle wears from the factory is the player's already: the first opening registers it
    /// as bought, free, and stores that, so it can always be fitted again.
    /// </summary>
    protected override void OnFirstFrame()
    {
        // The flag marks the registration as done. Without this return, every opening would put
        // the factory rim back over the one the player had fitted.
        if (vehicleDataTemp.DefaultRimActive)
            return;
        vehicleDataTemp.DefaultRimActive = true;
        var bought = Bought;
        // Keeps the index from being listed twice. With default rim 2, a list of 0 becomes 0, 2,
        // while a list that already holds 2 stays as it is.
        if (!bought.Contains(vehicleDataTemp.DefaultRimIndex))
            bought.Add(vehicleDataTemp.DefaultRimIndex);
        vehicleDataTemp.CurrentRimIndex = vehicleDataTemp.DefaultRimIndex;
        // Saving comes after the flag, list and index are all set, so they are stored together.
        SaveVehicleData();
        GarageManager.Instance?.CurrentTuning?.ShowTuningSystem();
    }

    protected override void Preview(VehicleTuningSystem tuning, int index) => tuning.FakeShowWheels(index);

    protected override void FillSwatch(Image swatch, int index)
        => swatch.sprite = Picture(GarageManager.Instance?.RimSprites, index);

    protected override string Title(LanguageManager texts) => texts.RimText;

    // Down low beside the car, facing a front wheel.
    protected override void Focus(UICameraController camera) => camera.Focus(new Vector3(0.8f, -1f, 1.2f), -120f, 10f, 4.6f);

    public void RimContainerCreate() => BuildCells();
    public void SetRim(int index) => Fit(index);
    public void BuyRim(int index) => UIPopupCreate(index);

    /// <summary>
    /// The roof and spoiler shops use this too. With three pictures, index 2 gives the last one,
    /// while -1, 3 or a missing array gives null instead of an exception.
    /// </summary>
    internal static Texture? Picture(Texture?[]? pictures, int index)
        => pictures is not null && index >= 0 && index < pictures.Length ? pictures[index] : null;
}

/// <summary>The roof shop: bars, boxes, lights and boards for the roof.</summary>
public sealed class UIModificationRoof : UIModificationPartShop
{
    public static readonly Template Template = new("ModificationRoof", () => BuildShop<UIModificationRoof>("ModificationRoof").gameObject);

    protected override int Count => vehicleDataTemp.MaxRoofCount;
    protected override List<int> Bought => vehicleDataTemp.BuyedRoofList ??= new List<int>();
    protected override int Current { get => vehicleDataTemp.CurrentRoofIndex; set => vehicleDataTemp.CurrentRoofIndex = value; }
    protected override int Price => Config.PriceRoof;
    protected override int DefaultIndex => -1;

    protected override void Preview(VehicleTuningSystem tuning, int index) => tuning.FakeShowRoofs(index);

    /// <summary>
    /// PartPictures draws variant k alone into picture k, so reordering the variants would change
    /// the picture beside an index already stored as bought.
    /// </summary>
    protected override void FillSwatch(Image swatch, int index)
        => swatch.sprite = UIModificationRim.Picture(GarageManager.Instance?.RoofSprites, index);

    protected override string Title(LanguageManager texts) => texts.RoofText;

    // From above and to the side, onto the roof.
    protected override void Focus(UICameraController camera) => camera.Focus(new Vector3(0f, 0.2f, 0f), null, 40f, 7f);

    public void RoofContainerCreate() => BuildCells();
    public void SetRoof(int index) => Fit(index);
    public void BuyRoof(int index) => UIPopupCreate(index);
}

/// <summary>The spoiler shop: lips, ducktails and wings for the boot.</summary>
public sealed class UIModificationSpoiler : UIModificationPartShop
{
    public static readonly Template Template = new("ModificationSpoiler", () => BuildShop<UIModificationSpoiler>("ModificationSpoiler").gameObject);

    protected override int Count => vehicleDataTemp.MaxSpoilerCount;
    protected override List<int> Bought => vehicleDataTemp.BuyedSpoilerList ??= new List<int>();
    protected override int Current { get => vehicleDataTemp.CurrentSpoilerIndex; set => vehicleDataTemp.CurrentSpoilerIndex = value; }
    protected override int Price => Config.PriceSpoiler;
    /// <summary>
    /// As with paint and roofs, no cell has this index; only rims name a real default part.
    /// </summary>
    protected override int DefaultIndex => -1;

    protected override void Preview(VehicleTuningSystem tuning, int index) => tuning.FakeShowSpoilers(index);

    protected override void FillSwatch(Image swatch, int index)
        => swatch.sprite = UIModificationRim.Picture(GarageManager.Instance?.SpoilerSprites, index);

    protected override string Title(LanguageManager texts) => texts.SpoilerText;

    // From behind, a little above the boot.
    protected override void Focus(UICameraController camera) => camera.Focus(new Vector3(0f, -0.3f, -1.4f), 20f, 22f, 6f);

    public void SpoilerContainerCreate() => BuildCells();
    public void SetSpoiler(int index) => Fit(index);
    public void BuySpoiler(int index) => UIPopupCreate(index);
}
