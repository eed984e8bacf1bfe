/// <summary>Pops a currency's counter each time its amount grows, so every arriving coin is seen landing.</summary>
public sealed class CurrencyCounterView : Component
{
    public CurrencyTypes type = CurrencyTypes.Coins;
    public Animator? anim;

    private CurrenciesHandler? _wallet;
    private long _shown;

    protected override void Start()
    {
        _wallet = CurrenciesHandler.GetInstance();
        _shown = _wallet.GetAmount(type);
        _wallet.AddCurrencyOnChangedAction(type, OnChanged);
    }

    private void OnChanged()
    {
        if (!IsAlive || _wallet == null) return;
        long now = _wallet.GetAmount(type);
        if (now > _shown) anim?.SetTrigger(PopView.PopTrigger);
        _shown = now;
    }
}
