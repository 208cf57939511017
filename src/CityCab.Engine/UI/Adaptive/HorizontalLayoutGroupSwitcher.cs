namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a horizontal layout group (the <see cref="HorizontalLayoutGroup"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class HorizontalLayoutGroupSwitcher : HorizontalOrVerticalLayoutGroupSwitcher<HorizontalLayoutGroup>
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<LayoutGroupState> horizontalLayoutGroupStates = [];

    private protected override List<LayoutGroupState> StateList => horizontalLayoutGroupStates;
}
