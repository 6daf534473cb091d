using Platform;

/// <summary>An editor-bound payout: an icon with the amount (even for 1) flies from <see cref="Transform"/>
/// to the counter and is credited when it arrives.</summary>
public class SpawnCurrencyEffect : Behaviour
{
    /// <summary>Where the currency is earned (the component's own transform when unset).</summary>
    public new Transform? Transform;
    public int Amount = 100;

    protected override void Reset()
    {
        Transform = base.Transform;
    }

    public void Execute() => Execute(Amount);

    /// <summary>The numbered icon worth <paramref name="amount"/>, from the visual's default start offset.</summary>
    public void Execute(int amount)
    {
        var from = Alive(Transform) ? Transform! : base.Transform;
        CurrencyVisualController.SpawnPayout(this, from.Position, amount, displayAmountTextIfSingle: true, useCustomOffset: false, default);
    }
}
