namespace Moonpetal.Game.Profile;

/// <summary>Shop prices and amounts the board and popups read (held by <c>GameConfig.shopInfo</c>).</summary>
public sealed class ShopInfo
{
    public int priceBuyMove = 90;
    public int moveAddWhenBuyOutOfMove = 5;
    public int bonusGoldWatchVideo = 10;
}
