using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// The bar along the top of the garage: the coin balance, the player's name, how many vehicles the
/// player owns and the selected vehicle's fuel. It re-reads the store on every refresh.
/// </summary>
public sealed class GarageTopBar : Component
{
    public Text? CoinText;
    public Text? UserNameText;
    public Text? CarHaveText;
    public Text? FuelText;

    /// <summary>How many vehicles the catalogue has, for the owned count.</summary>
    public int CatalogueCount;

    protected override void Start() => UpdateUI();

    public void UpdateUI()
    {
        var app = AppValueController.Instance;
        if (app == null)
            return;
        if (CoinText != null)
            CoinText.text = app.COINS.ToString("N0", CultureInfo.InvariantCulture);
        if (UserNameText != null)
        {
            var name = PlayerName.Clean(PlayerPrefs.GetString(app.UserNameText));
            UserNameText.text = name.Length > 0 ? name : "—";
        }

        if (CarHaveText != null)
            CarHaveText.text = string.Create(CultureInfo.InvariantCulture, $"{PlayerPrefs.GetInt(app.CarHaveText)}/{CatalogueCount}");
        if (FuelText != null)
        {
            var selected = VehicleSaveStore.Read(app.selectedVehicleDataText);
            var (current, max) = selected is null ? (0f, 5f) : selected.DisplayedFuel();
            FuelText.text = string.Create(CultureInfo.InvariantCulture, $"{current:0.#}/{max:0.#} {LanguageManager.Instance?.LiterText ?? "L"}");
        }
    }

    /// <summary>Adds nothing through the wallet: it stores the balance again and refreshes the bar.</summary>
    public void AddCoinButton() => CoinWallet.Add(0, UpdateUI);

    /// <summary>Builds the bar along the top of <paramref name="parent"/>.</summary>
    public static GarageTopBar Build(UiParent parent, int catalogueCount)
    {
        var bar = Ui.Container(parent, "GarageTopBar", Anchor.StretchTop, new Vector2(0f, 18f), new Vector2(-36f, 84f));
        var top = bar.gameObject.AddComponent<GarageTopBar>();
        top.CatalogueCount = catalogueCount;

        // The boxes on the right are one group that gives way to the player's name at a larger UI scale.
        var status = Ui.Container(bar, "Status", Anchor.Right, Vector2.Zero, new Vector2(870f, 84f));
        ShrinkToRoom.AddTo(status, left: 530f);
        var coins = GarageStyle.PanelBox(status, "Coins", Anchor.Right, new Vector2(0f, 0f), new Vector2(330f, 84f));
        GarageStyle.Coin(coins, "Coin", Anchor.Left, new Vector2(14f, 0f), 56f);
        top.CoinText = GarageStyle.Title(coins, "CoinText", "0", 40f, Anchor.Stretch, new Vector2(10f, 0f), new Vector2(-170f, -12f), GarageStyle.Gold);
        GarageStyle.Round(coins, "AddCoinButton", "+", top.AddCoinButton, Anchor.Right, new Vector2(-12f, 0f), 60f, GarageStyle.Go);

        var fuel = GarageStyle.PanelBox(status, "Fuel", Anchor.Right, new Vector2(-350f, 0f), new Vector2(300f, 84f));
        Ui.Panel(fuel, "Pump", Anchor.Left, new Vector2(18f, 0f), new Vector2(36f, 46f), GarageStyle.Danger, 6f).raycastTarget = false;
        top.FuelText = GarageStyle.Title(fuel, "FuelText", "", 34f, Anchor.Stretch, new Vector2(30f, 0f), new Vector2(-90f, -12f));

        var owned = GarageStyle.PanelBox(status, "Owned", Anchor.Right, new Vector2(-670f, 0f), new Vector2(200f, 84f));
        Ui.Panel(owned, "Car", Anchor.Left, new Vector2(16f, 0f), new Vector2(52f, 30f), GarageStyle.Accent, 10f).raycastTarget = false;
        top.CarHaveText = GarageStyle.Title(owned, "CarHaveText", "", 36f, Anchor.Stretch, new Vector2(34f, 0f), new Vector2(-90f, -12f));

        var name = GarageStyle.PanelBox(bar, "Player", Anchor.Left, new Vector2(130f, 0f), new Vector2(380f, 84f));
        Ui.Panel(name, "Avatar", Anchor.Left, new Vector2(14f, 0f), new Vector2(56f, 56f), GarageStyle.Neutral, 28f).raycastTarget = false;
        top.UserNameText = GarageStyle.Title(name, "UserNameText", "", 36f, Anchor.Stretch, new Vector2(40f, 0f), new Vector2(-110f, -12f),
            alignment: TextAnchor.MiddleLeft);
        // A name is the player's own text: shown as typed, never read as markup.
        top.UserNameText.richText = false;
        return top;
    }
}
