/// <summary>The level screen's part in the wallet: the prize's coin bursts, and the development keys.</summary>
public sealed partial class InGameUI
{
    /// <summary>Coins one press of a development key adds.</summary>
    public const int DevelopmentCoins = 100;

    /// <summary>One burst of coin icons from the prize row (the parent of the prize text) into the counter.
    /// The prize row is a UI node, so its position is a screen point.</summary>
    private void SpawnPrizeBurst(long amount)
    {
        var from = prizeMoneyText?.Transform.Parent?.Position ?? Vector3.Zero;
        CurrenciesHandler.GetInstance().Spawn2DCurrency(amount, CurrencyTypes.Coins, from, true, false);
    }

    /// <summary>Development keys, only in a game started with them: C and F finish the level as won or lost.</summary>
    private void HandleFinishKeys()
    {
        if (Input.KeyPressed(Key.C))
        {
            levelCompletePanel?.SetActive(false);
            StartRoutine(LevelComplete());
        }
        if (Input.KeyPressed(Key.F))
        {
            levelFailPanel?.SetActive(false);
            StartRoutine(LevelFail());
        }
    }

    /// <summary>Development keys, only in a game started with them: Space adds 100 coins at once, A throws
    /// 100 coins from the lane's centre.</summary>
    private void HandleWalletKeys()
    {
        if (Input.KeyPressed(Key.Space)) CurrenciesHandler.GetInstance().UpdateCurrency(DevelopmentCoins, CurrencyTypes.Coins, false, false);
        if (Input.KeyPressed(Key.A)) CurrenciesHandler.GetInstance().Spawn3DCurrency(DevelopmentCoins, CurrencyTypes.Coins, Vector3.Zero, false);
    }
}
