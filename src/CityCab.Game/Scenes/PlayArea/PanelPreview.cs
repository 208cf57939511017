namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// An authoring request, registered on the host by the app's <c>--panel NAME</c> option: the game
/// scene shows the named panel (for example "MissionAlert") a second after it starts, so a panel
/// can be looked at or captured without playing up to it.
/// </summary>
public sealed record PanelPreview(string panelName);
