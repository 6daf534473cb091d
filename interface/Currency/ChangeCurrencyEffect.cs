using Platform;

/// <summary>An editor-bound change of the total by a fixed or given amount; with
/// <see cref="CanGoToNegativeCurrency"/> cleared the result never drops below 0.</summary>
public class ChangeCurrencyEffect : Behaviour
{
    public int CurrencyOffset = 10;
    public bool CanGoToNegativeCurrency = true;

    public void Execute() => Execute(CurrencyOffset);

    public void Execute(int amount)
    {
        var currency = CurrencyController.Instance;
        if (currency == null)
        {
            Log.Error("ChangeCurrencyEffect - no CurrencyController in the scene; the total is not changed", this);
            return;
        }
        int value = currency.CurrentCurrency + amount;
        if (!CanGoToNegativeCurrency && value < 0) value = 0;
        currency.CurrentCurrency = value;
    }
}
