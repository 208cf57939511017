namespace CityCab.Game.DesignData;

/// <summary>
/// The cross-promotion game list asset that the analytics facade carries for the menu's poster.
/// Its rows (game name, store link, poster link) arrive with the spreadsheet design data; until
/// then the asset is an empty list.
/// </summary>
public sealed class GameURL
{
}
