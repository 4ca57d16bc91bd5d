namespace Brindlecrest.Protocol;

public enum CityType
{
    Singleplayer = 1,
    Multiplayer = 2,
    Shop = 3,
    Cinema = 4,
    Bank = 5,
    Leaderboard = 6,
    CarDealer = 7,
    Museum = 8,
}

public enum CityPlaceIdx
{
    Chicago = 1,
    Dallas = 2,
    NewYork = 3,
    Orlando = 4,
    LasVegas = 5,
    SaltLakeCity = 6,
    Albuaquerque = 7,
    Shop = 8,
    Cinema = 9,
    Leaderboard = 10,
    Bank = 11,
    CarDealer = 12,
    Museum = 13,
    Orleans = 14,
    Denver = 15,
    Seattle = 16,
    Atlanta = 17,
    SanFrancisco = 18,
}

public enum ShopUpgradeType
{
    Parking = 1,
    CreditPayment = 2,
    HomeDelivery = 3,
    CameraSurvailance = 4,
    LoyalityProgram = 5,
    Renovation = 6,
    Advertising = 7,
    HirePurchase = 8,
    OnlineStore = 9,
    Garagge = 10,
    Car = 11,
}

/// <summary>The "type" of "shop_cash": a normal cashing once due, or a paid one before.</summary>
public enum CashType
{
    Normal = 1,
    Paid = 2,
}

/// <summary>The "payment_type" of "buy_shop_upgrades".</summary>
public enum PaymentType
{
    Dollars = 1,
    Gold = 2,
}

/// <summary>The "type" of "get_leaderboards": which ranking to show.</summary>
public enum LeaderboardType
{
    Auction = 0,
    Profit = 1,
    Level = 2,
    MyRank = 3,
}
