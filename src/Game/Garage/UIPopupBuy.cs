using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// The purchase confirmation popup of every garage shop. It is modal: a full-screen backdrop takes the
/// pointer and the screens' keys stand still while it is open, so the price shown is the price charged.
/// A price the balance cannot cover turns the buy button off and says why.
/// </summary>
public sealed class UIPopupBuy : Component
{
    public static readonly Template Template = new("PopupBuy", Build);

    public Button? BuyButton;
    public Text? TitleText;
    public Text? PriceText;
    public Text? BuyText;
    public Text? CancelText;

    /// <summary>Why the buy button is off; hidden while the price can be paid.</summary>
    public Text? ReasonText;

    /// <summary>The price this popup charges, as <see cref="Offer"/> set it.</summary>
    public int Price { get; private set; }

    protected override void Start()
    {
        var texts = LanguageManager.Instance;
        if (texts == null)
            return;
        if (TitleText != null)
            TitleText.text = texts.PurchaseConfirmText;
        if (BuyText != null)
            BuyText.text = texts.BuyText;
        if (CancelText != null)
            CancelText.text = texts.CancelText;
        if (ReasonText != null)
            ReasonText.text = texts.NotEnoughCoinsText;
    }

    /// <summary>
    /// Shows <paramref name="price"/> and makes the buy button run <paramref name="confirm"/>. The button
    /// is on only while the balance covers the price.
    /// </summary>
    public void Offer(int price, Action confirm)
    {
        Price = price;
        if (PriceText != null)
            PriceText.text = price.ToString(CultureInfo.InvariantCulture);
        if (BuyButton != null)
        {
            BuyButton.onClick.RemoveAllListeners();
            BuyButton.onClick.AddListener(confirm);
        }

        Refresh();
    }

    /// <summary>True while the buy button can be pressed.</summary>
    public bool CanBuy => BuyButton != null && BuyButton.interactable;

    public void Refresh()
    {
        bool affordable = CoinWallet.Balance >= (long)Price;
        GarageStyle.SetAvailable(BuyButton, affordable);
        ReasonText?.gameObject.SetActive(!affordable);
    }

    protected override void Update()
    {
        if (TouchScreenKeyboard.visible)
            return;
        if (Input.GetKeyDown(KeyCode.Return) && CanBuy)
            BuyButton!.onClick.Invoke();
        else if (Input.GetKeyDown(KeyCode.Escape))
            DestroySelf();
    }

    public void DestroySelf() => Destroy(gameObject);

    private static GameObject Build()
    {
        var root = GarageStyle.Root("PopupBuy");
        var popup = root.gameObject.AddComponent<UIPopupBuy>();
        Ui.Panel(root, "Backdrop", color: GarageStyle.Backdrop).raycastTarget = true;
        var card = Ui.Panel(root, "Card", Anchor.Center, Vector2.Zero, new Vector2(860f, 560f), new Color(0.1f, 0.12f, 0.17f, 0.98f), 28f);
        Ui.Panel(card, "Strip", Anchor.StretchTop, new Vector2(0f, 14f), new Vector2(-96f, 6f), GarageStyle.Gold, 3f).raycastTarget = false;
        popup.TitleText = GarageStyle.Title(card, "TitleText", "", 50f, Anchor.StretchTop, new Vector2(0f, 50f), new Vector2(-80f, 80f));

        var price = Ui.Panel(card, "Price", Anchor.Top, new Vector2(0f, 160f), new Vector2(440f, 110f), GarageStyle.PanelInset, 55f);
        GarageStyle.Coin(price, "Coin", Anchor.Left, new Vector2(16f, 0f), 78f);
        popup.PriceText = GarageStyle.Title(price, "PriceText", "0", 60f, Anchor.Stretch, new Vector2(40f, 0f), new Vector2(-130f, -10f), GarageStyle.Gold);
        popup.ReasonText = GarageStyle.Body(card, "ReasonText", "", 34f, Anchor.Top, new Vector2(0f, 290f), new Vector2(760f, 60f), GarageStyle.Danger);

        popup.BuyButton = GarageStyle.Action(card, "PopupBuyButton", "", null, Anchor.Bottom, new Vector2(190f, -44f), new Vector2(340f, 110f), GarageStyle.Go);
        popup.BuyText = GarageStyle.LabelOf(popup.BuyButton);
        var cancel = GarageStyle.Action(card, "PopupCancelButton", "", popup.DestroySelf, Anchor.Bottom, new Vector2(-190f, -44f), new Vector2(340f, 110f), GarageStyle.Neutral);
        popup.CancelText = GarageStyle.LabelOf(cancel);
        return root.gameObject;
    }
}
