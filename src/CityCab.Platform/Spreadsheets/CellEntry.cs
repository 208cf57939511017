namespace CityCab.Platform.Spreadsheets;

/// <summary>
/// One cell that a worksheet lists: its row and column numbers (1-based, as the spreadsheet
/// numbers them), its value, and its title (the service's name for it, such as "B3").
/// </summary>
public readonly record struct CellEntry(int row, int column, string value, string title);
