namespace Ambrel.Utility;

/// <summary>Spreadsheet identifiers stored inside configuration data; the values are deployment data.</summary>
[Serializable]
public struct GoogleSheetsCache
{
    public string url;
    public string[]? sheetsNames;
    public string[]? sheetsGuids;
    public string preferredSheet;

    public readonly string PreferredSheetGuid
    {
        get
        {
            if (sheetsNames is null || sheetsGuids is null)
                return "";
            for (var i = 0; i < sheetsNames.Length; i++)
            {
                // A name past the end of the identifiers cannot be used; later names may still match.
                if (sheetsNames[i] == preferredSheet && i < sheetsGuids.Length)
                    return sheetsGuids[i];
            }
            return "";
        }
    }
}
