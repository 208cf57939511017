namespace CityCab.Game.Services;

/// <summary>
/// The build's outside links, from the settings: this app's store page, the maker's page of
/// games, and the address of the marketing document. Each is empty until set: CityCab has no
/// store page or marketing document yet, and an empty link opens and fetches nothing.
/// </summary>
public sealed record StoreLinks(string applink = "", string moreGames = "", string marketingDocument = "");
