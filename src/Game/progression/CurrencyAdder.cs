/// <summary>Adds 1000 of one currency when a button invokes <see cref="AddCurrency"/>.</summary>
public sealed class CurrencyAdder : Component
{
    public CurrencyTypes currencyType;

    public void AddCurrency() => CurrenciesHandler.GetInstance().UpdateCurrency(1000, currencyType, false, false);
}
