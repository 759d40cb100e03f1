namespace Arena.Game.Data;

/// <summary>Placeholder for a direct spreadsheet client; the game reads its sheets through their endpoints instead.</summary>
public class GSheetAPI
{
}
