/// <summary>How the game picks its language at the first start of a run.</summary>
public enum LanguageDetectionMode
{
    /// <summary>The language saved under "language"; the first language when nothing is saved.</summary>
    ChosenAndSave = 0,
    /// <summary>The first language whose system language is the one the device reports.</summary>
    SystemLanguage = 1,
    /// <summary>The first language one of whose identifiers the device's locale starts with.</summary>
    LanguageID = 2,
}
