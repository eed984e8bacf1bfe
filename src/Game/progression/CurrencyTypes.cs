/// <summary>The currencies of the wallet. The member name is part of the saved key ("Currency_Coins").
/// Play earns and spends coins; the shops may price in any of them.</summary>
public enum CurrencyTypes
{
    Coins = 0,
    Gem = 1,
    Diamond = 2,
    Cubes = 3,
}
