/*
 * Sells a pack of one booster for gold. The static opener makes the popup and hands it to ShowMe,
 * which picks the picture and price for the booster type, wires the buy button and opens it. A
 * press on that button checks the gold, takes it, adds the boosters and closes with onBuy. The
 * purchase reads the type and price that ShowMe stored, so ShowMe has to run first.
 */
using System.Globalization;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Screens;

/// <summary>The quick purchase of an in-play booster the player has run out of: three for gold.</summary>
public sealed class FastBuyBoosterScr : PopupScr
{
    public GameObject? goHammber, goCross, goRubik;
    public int priceBuy = 999999;
    public int itemAmount = 3;
    public BoosterType boosterType;
    public Action? onBuy;

    public static FastBuyBoosterScr? OpenMeAsPopup(BoosterType boosterType, Transform? tfParent, Action? onBuy, Action? onClose)
    {
        var go = ResourceManager.me.InstancePopupImmedialyWithoutCache(Defines.PrefabName.fastBuyBooster);
        var popup = go?.GetComponent<FastBuyBoosterScr>();
        // Also reached when an instance exists but lacks the component; it is destroyed so that it
        // does not stay behind unopened.
        if (popup is null)
        {
            GameObject.Destroy(go);
            return null;
        }
        popup.ShowMe(boosterType, tfParent, onBuy, onClose);
        return popup;
    }

    /// <summary>
    /// The result -1 marks a type with no price: ShowMe then shows no picture and OnBuyClick
    /// refuses the purchase.
    /// </summary>
    public static int PriceOf(BoosterType type) => type switch
    {
        BoosterType.hammer => 200,
        BoosterType.cross => 250,
        BoosterType.rubik => 350,
        _ => -1,
    };

    public void ShowMe(BoosterType boosterType, Transform? tfParent, Action? onBuy, Action? onClose)
    {
        this.boosterType = boosterType;
        this.onBuy = onBuy;
        Transform.SetParent(tfParent, false);
        var btnBuy = GameObject.Find("Box/btnBuy")?.GetComponent<Button>();
        var txtPrice = GameObject.Find("Box/btnBuy/Text")?.GetComponent<Text>();
        goHammber?.SetActive(false);
        goCross?.SetActive(false);
        goRubik?.SetActive(false);
        var art = boosterType switch
        {
            BoosterType.hammer => goHammber,
            BoosterType.cross => goCross,
            BoosterType.rubik => goRubik,
            _ => null,
        };
        if (PriceOf(boosterType) is var price and > 0)
        {
            art?.SetActive(true);
            priceBuy = price;
        }
        else Log.Error("Unprocessed:" + boosterType);
        if (txtPrice is not null) txtPrice.Value = priceBuy.ToString(CultureInfo.InvariantCulture);
        this.onClose = onClose;
        // Cleared first, so that calling ShowMe again does not stack a second purchase listener.
        btnBuy?.OnClick.RemoveAllListeners();
        btnBuy?.OnClick.AddListener(OnBuyClick);
        GameObject.SetActive(false);
        Open(GetComponent<RectTransform>()!);
    }

    /// <summary>Buys when the gold covers the price; otherwise nothing happens and the popup stays.</summary>
    public void OnBuyClick()
    {
        if (isClosing) return;
        var user = UserData.me;
        // Exactly the price is enough: with the default amount, 200 gold buys three hammers and
        // 199 buys nothing.
        if (user.gold < priceBuy || PriceOf(boosterType) <= 0) return;
        user.UseGold(priceBuy);
        user.AddBooster(boosterType, itemAmount);
        CloseWithoutTriggerEvent(onBuy);
    }
}
