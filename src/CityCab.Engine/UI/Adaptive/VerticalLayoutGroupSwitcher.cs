namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a vertical layout group (the <see cref="VerticalLayoutGroup"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class VerticalLayoutGroupSwitcher : HorizontalOrVerticalLayoutGroupSwitcher<VerticalLayoutGroup>
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<LayoutGroupState> layoutGroupStates = [];

    private protected override List<LayoutGroupState> StateList => layoutGroupStates;
}
