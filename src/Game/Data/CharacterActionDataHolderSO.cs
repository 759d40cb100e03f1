using Arena.Engine.Scene;
using Arena.Game.Actions;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Data;

/// <summary>The enemy and hero action templates, filled in place from the two action sheets.</summary>
public class CharacterActionDataHolderSO : DataAsset
{
    public ActionScriptableObject[] enemyActions = [];
    public ActionScriptableObject[] playerActions = [];

    /// <summary>
    /// Fills template i of each list from tab i of its sheet, all or nothing: every tab of both sheets
    /// is read first, and only when all read cleanly are the templates changed. A fault (a missing tab,
    /// a broken cell, an empty template entry) logs one line naming the sheet, tab and template and changes nothing.
    /// </summary>
    public bool ApplyData(GSheetData[]? enemyActionData, GSheetData[]? playerActionData)
    {
        var commits = new List<System.Action>(enemyActions.Length + playerActions.Length);
        // Cut-back values are reported only when the templates take them, and with their tab.
        var lines = new List<string>();
        try
        {
            if (!Read("enemy action sheet", enemyActions, enemyActionData, commits, lines)
                || !Read("hero action sheet", playerActions, playerActionData, commits, lines))
                return false;
        }
        finally
        {
            ActionSheet.ReleaseNotes();
        }
        foreach (System.Action commit in commits) commit();
        foreach (string line in lines) Debug.LogError(line);
        return true;
    }

    static bool Read(string sheet, ActionScriptableObject[] templates, GSheetData[]? tabs, List<System.Action> commits, List<string> lines)
    {
        for (int i = 0; i < templates.Length; i++)
        {
            try
            {
                if (tabs is null || i >= tabs.Length || tabs[i] is null)
                    throw new FormatException($"there is no tab {i} for {templates.Length} templates");
                if (templates[i] is null) throw new FormatException($"template {i} is empty");
                List<ActionSheet.ClampNote> notes = ActionSheet.HoldNotes();
                commits.Add(templates[i].ReadData(GameUtility.SetUp(tabs[i].GoogleSheetData)));
                foreach (ActionSheet.ClampNote note in notes)
                    lines.Add($"SHEET: {sheet}, tab {i} (template \"{templates[i].name}\"), cell {SheetFormatException.CellName(note.Row, note.Column)} (row {note.Row}, column {note.Column}): {note.Text}");
            }
            catch (FormatException e)
            {
                string where = e is SheetFormatException cell ? cell.Location : "the whole tab";
                Debug.LogError($"SHEET: {sheet}, tab {i} (template \"{templates[i]?.name}\"), {where}: {e.Message}; the action templates keep their values.");
                return false;
            }
        }
        return true;
    }
}
