namespace GulpCity.Platform;

/// <summary>
/// Where a component type runs among the others in every step (physics, frame, after-frame and GUI):
/// lower orders run first, equal orders in the order their components were added. Without it a type
/// has order 0. Declare it wherever one component reads what another writes in the same step.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
