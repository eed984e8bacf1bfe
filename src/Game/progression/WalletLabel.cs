/// <summary>Shows the amount held of one currency in unit-string form (a shop screen's balance), kept current
/// through the wallet's change notification.</summary>
public sealed class WalletLabel : Component
{
    public CurrencyTypes type = CurrencyTypes.Coins;
    public UIText? text;

    private CurrenciesHandler? _wallet;
    private readonly UnitTextCache _shown = new();

    protected override void Start()
    {
        _wallet = CurrenciesHandler.GetInstance();
        _wallet.AddCurrencyOnChangedAction(type, Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_wallet?.Find(type) is { } currency) currency.OnChanged -= Refresh;
    }

    private void Refresh()
    {
        if (text != null && _wallet != null) text.Text = _shown.Of(_wallet.GetAmount(type));
    }
}
