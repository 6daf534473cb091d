/// <summary>A switch that several parties claim under priorities (see <see cref="AbstractPriorityProperty{T}"/>).</summary>
public sealed class PriorityPropertyBool : AbstractPriorityProperty<bool>
{
}
